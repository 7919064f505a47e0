/*
 * Lets a player aim a skill at one of two team-mates by moving the finger over a portrait. One
 * instance serves the whole bar: Open moves it under the pressed button and fills it from the
 * team's current data, UpdateSelectHero follows the finger, and SelectedHero holds the result.
 * Leave must run before a button is pooled, or the portraits would go with it. Position in
 * mHeroEntitys is also the index into the script's lists, so portraits are filled and selected
 * only when exactly two mates are known.
 */
namespace Kelm.Game;

/// <summary>The two team-mates' portraits at a skill button, of which the finger picks one as the skill's target.</summary>
public sealed class SelectSelfGroupHeroItem
{
    private const int MateCount = 2;
    /// <summary>
    /// Equal to what FindIndex returns for no match, so a failed lookup can be compared with it
    /// directly.
    /// </summary>
    private const int Nobody = -1;

    private readonly ScriptSelectSelfGroupHeroItem mScript;
    private readonly Transform? mHome;
    private readonly List<EntityInfo> mHeroEntitys = [];
    /// <summary>
    /// Paths of the sprites now loaded; Clear releases each one once and then forgets it.
    /// </summary>
    private readonly List<string> mIconRes = [];

    public SelectSelfGroupHeroItem(ScriptSelectSelfGroupHeroItem script)
    {
        (mScript, mHome) = (script, script.Rect.Parent);
        SetEnbale(false);
    }

    public EntityInfo? SelectedHero { get; private set; }

    public void Release()
    {
        SelectedHero = null;
        Clear();
    }

    public void SetEnbale(bool isEnable) => UIUtils.SetActive(mScript, isEnable);

    /// <summary>Shows it behind a button, with nobody selected.</summary>
    public void Open(RectTransform button)
    {
        SetParent(button);
        SetEnbale(true);
        UpdateContent();
    }

    /// <summary>Takes it off a button that is going back to its pool.</summary>
    public void Leave(RectTransform button)
    {
        if (mScript.Rect.Parent == button)
        {
            SetParent(mHome);
        }
    }

    public void UpdateHeroLiveState(int eid, bool isAlive)
    {
        // The player's own hero and unknown ids are not in the list and end here. The upper bound
        // keeps a longer list from running past the two marks.
        var index = IndexOf(eid);
        if (index is Nobody or >= MateCount)
        {
            return;
        }

        // A mate who dies while picked is dropped, so the skill does not keep a dead target.
        if (!isAlive && SelectedHero?.Eid == eid)
        {
            SetSelectedHeroByIndex(Nobody);
        }

        UIUtils.SetActive(mScript.deadMarks[index], !isAlive);
    }

    public void UpdateSelectHero(PointerEvent pointer)
    {
        if (HasBothMates())
        {
            // A finger over neither portrait clears the choice. If the two areas overlap, the
            // first mate wins.
            SetSelectedHeroByIndex(
                IsPointedAt(0, pointer) ? 0
                : IsPointedAt(1, pointer) ? 1
                : Nobody
            );
        }
    }

    public void SetSelectedHero(int eid)
    {
        // An id that is not in the list leaves the present choice alone.
        if (IndexOf(eid) is var index and not Nobody)
        {
            SetSelectedHeroByIndex(index);
        }
    }

    private static bool IsAlive(EntityInfo hero) => hero.HeroInfo.CharState != (int)CharStateType.Dead;

    private int IndexOf(int eid) => mHeroEntitys.FindIndex(mate => mate.Eid == eid);

    /// <summary>
    /// A dead mate is never hit, even with the finger right on the portrait.
    /// </summary>
    private bool IsPointedAt(int index, PointerEvent pointer) =>
        IsAlive(mHeroEntitys[index])
        && mScript.triggerRects[index].ScreenToLocalPoint(pointer.Position, out var local)
        && mScript.triggerRects[index].Rect.Contains(local);

    private void SetParent(Transform? parent)
    {
        var rect = mScript.Rect;
        if (rect.Parent == parent)
        {
            return;
        }

        // Without keepWorld the old offset and scale carry over as local values, so both are set
        // afresh. Sibling index 0 then draws the portraits behind the button's other children.
        rect.SetParent(parent, keepWorld: false);
        (rect.AnchoredPosition, rect.LocalScale) = (Vector2.Zero, Vector3.One);
        rect.SiblingIndex = 0;
    }

    private void UpdateContent()
    {
        Clear();
        var mirror = BattleSystem.Instance;
        if (mirror.GetTeamInfo(mirror.GetSelfFactionType()) is not { } team)
        {
            SLogger.Error("selfTeamInfo is null");
            return;
        }
        // The list keeps the team's order without the player's own hero, and so decides which mate
        // gets which slot.
        mHeroEntitys.AddRange(team.HeroEntityInfo.Where(hero => !mirror.IsSelfHero(hero.Eid)));
        if (!HasBothMates())
        {
            return;
        }

        foreach (var (index, mate) in mHeroEntitys.Index())
        {
            UpdateHeroLiveState(mate.Eid, IsAlive(mate));
            if (Table.Instance.GetHeroProp(mate.HeroInfo.HeroId) is not { } row)
            {
                continue;
            }

            // Each face stays on its own mate's slot, so a mate without a row leaves a gap, not the other's face
            // over the place that picks it.
            mIconRes.Add(UIUtils.GetHeroCircleIcon(row.IconCircle));
            mScript.icons[index].Sprite = ResMgr.Instance.GetResource<Sprite>(mIconRes[^1]);
        }
        SetSelectedHeroByIndex(Nobody);
    }

    private void SetSelectedHeroByIndex(int index)
    {
        if (!HasBothMates())
        {
            return;
        }

        // Nobody is -1, for which ElementAtOrDefault gives null, and no slot matches it in the
        // loop. Both portraits then take their small look.
        SelectedHero = mHeroEntitys.ElementAtOrDefault(index);
        for (var i = 0; i < MateCount; i++)
        {
            var isSelected = i == index;
            UIUtils.SetActive(mScript.selectedMarks[i], isSelected);
            UIUtils.SetActive(mScript.rectCircleBig[i], isSelected);
            UIUtils.SetActive(mScript.rectCircleSmall[i], !isSelected);
            mScript.rectBgs[i].LocalScale = Vector3.One * (isSelected ? mScript.scaleBig : mScript.scaleSmall);
            mScript.rects[i].AnchoredPosition = (isSelected ? mScript.rectPositionBig : mScript.rectPositionSmall)[i];
        }
    }

    private bool HasBothMates()
    {
        if (mHeroEntitys.Count != MateCount)
        {
            SLogger.Error("mHeroEntitys count is not 2");
        }

        return mHeroEntitys.Count == MateCount;
    }

    private void Clear()
    {
        // The images let go of their sprites before the resources behind them are released.
        mScript.icons.ForEach(icon => icon.Sprite = null);
        mIconRes.ForEach(path => ResMgr.Instance.ReleaseResource(path));
        mIconRes.Clear();
        mHeroEntitys.Clear();
    }
}
