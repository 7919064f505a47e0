/*
 * Builds one item for each hero id that PrepareBattleMgr lists and turns a press on an item into
 * the selected hero. OnCreateData makes the items and files them by id in mHeroDic, GetGuideButton
 * looks them up there, and OnCloseData releases them. An item's state is worked out once, as it is
 * made, so the events named in OnInstall close the list instead of refreshing it.
 */
namespace Kelm.Game;

/// <summary>The hero picker. It closes when matching or the team changes, as either can change who may be chosen.</summary>
public sealed class ViewHeroList : ViewBase<ScriptHeroList>
{
    /// <summary>
    /// Keeps the order in which heroes were added, so the first key is the first hero that was
    /// listed.
    /// </summary>
    private readonly OrderedDictionary<int, HeroItem> mHeroDic = [];

    private static PrepareBattleMgr Prepare => PrepareBattleMgr.Instance;

    public static EHeroSelectionType GetHeroSelectionType(int heroId)
    {
        if (heroId == Prepare.GetFightHeroId())
        {
            return EHeroSelectionType.Choosed;
        }

        // A system that is null counts as not locking, since null == true is false. The fighting
        // hero was answered above, so it stays Choosed even during a lock.
        var player = PlayerSystem.Instance;
        var isLocked = player.MatchSystem?.IsMatching == true || player.TeamSystem?.GetTeamLockState() == true;
        return Prepare.IsHeroObtain(heroId) && !isLocked ? EHeroSelectionType.Obtain : EHeroSelectionType.Disable;
    }

    public override void OnInstall()
    {
        (mMoldType, mAsyncLoadEnable) = (EViewMoldType.Second, false);
        OpensOn(EEventType.CreateHeroList, EEventType.CloseHeroList);
        Shows(EEventType.UpdateMatchingState, EEventType.UpdateTeamInfo, EEventType.UpdateTeamLockState);
    }

    /// <param name="para">A hero's id, or 0 for the first hero that the player does not fight with.</param>
    public override SceneObject? GetGuideButton(GuideButtonType guideButtonType, IReadOnlyList<int> para)
    {
        if (guideButtonType != GuideButtonType.GuideButtonSelectHero || para.Count == 0)
        {
            return null;
        }

        var heroId = para[0];
        if (heroId == 0 && PlayerSystem.Instance.GetPlayerInfo()?.FightDataInfo is { } fight)
        {
            // With heroes 3 and 5 listed and 3 fighting, this gives 5. With no other hero it gives
            // 0, which the lookup below treats like any id.
            heroId = mHeroDic.Keys.FirstOrDefault(id => id != fight.FightHeroId);
        }

        return mHeroDic.TryGetValue(heroId, out var item) ? item.GetSelectBtn() : null;
    }

    protected override void InitScript() => Listen(mScript.btnClose, OnClose);

    protected override void OnCreateData(CoreEvent e)
    {
        foreach (var heroId in Prepare.GetHeroList())
        {
            // A hero without a row is logged and skipped, so the heroes after it are still listed.
            if (Table.Instance.GetHeroProp(heroId) is not { } hero)
            {
                SLogger.ErrorFormat("InitHeroSelection --- HeroPorp is null, id:{0}", heroId);
            }
            else if (CreateItem<HeroItem>(ESubItemType.HeroItem, mScript.rectContent) is { } item)
            {
                item.Init(hero, GetHeroSelectionType(heroId), OnHeroItemClick);
                mHeroDic[heroId] = item;
            }
        }
    }

    protected override void OnEventData(CoreEvent e) => OnClose();

    protected override void OnCloseData() => mHeroDic.ReleaseWhere(_ => true);

    private void OnHeroItemClick(int heroId)
    {
        Prepare.SetSelectHero(heroId);
        OnClose();
    }
}
