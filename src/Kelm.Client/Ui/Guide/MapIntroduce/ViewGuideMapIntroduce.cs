/*
 * Places four markers over points of the battle's map and reveals them one by one. Before the
 * opening animation, each marker is projected from the world onto the screen, and its card is
 * moved to where it covers as little as possible. Reveal then chains through the shared wait of
 * GuideView, and only after the last marker may the player close the screen. Closing plays the out
 * clip on all markers.
 */
namespace Kelm.Game;

/// <summary>Names the places of the map, one after the other, over the camera's view of it.</summary>
public sealed class ViewGuideMapIntroduce : GuideView<ScriptGuideMapIntroduce>
{
    /// <summary>For each marker: the option that names its point, and the seconds until the next is shown.</summary>
    private static readonly (GuideOptionType Point, float Seconds)[] Places =
    [
        (GuideOptionType.SelfStarPointId, 0.45f),
        (GuideOptionType.SelfSoliderPointId, 0.9f),
        (GuideOptionType.EnemyStarPointId, 0.6f),
        (GuideOptionType.EnemySoliderPointId, 0.8f),
    ];

    /// <summary>A marker holds its ring, then its card.</summary>
    private const int CardIndex = 1;

    /// <summary>
    /// In the screen's own units. It bounds the cards on all sides, and a third of it, 16, parts a
    /// card from its ring when they stand side by side.
    /// </summary>
    private const float EdgeMargin = 48;

    private UIEffect? mGrowEffect;

    public override void OnInstall()
    {
        mLayerType = EViewLayerType.Low;
        OpensOn(EEventType.CreateGuideMapIntroduce, EEventType.CloseGuideMapIntroduce);
    }

    protected override void InitScript() => Listen(mScript.btnClose, OnClose);

    protected override void OnInitCreateAnimationState()
    {
        // Without a map the markers keep the positions they have, and the reveal still runs, so
        // the player can still close the screen.
        if (LoadMap() is { } map)
        {
            // Zip would stop at the shorter list, but Reveal indexes the markers by Places, so the
            // binding needs at least four, in the same order.
            foreach (var (marker, place) in mScript.markers.Zip(Places))
            {
                var rect = (RectTransform)marker.Transform;
                rect.AnchoredPosition = GetMapPointPos(map, Table.Instance.GetGuideOptionProp(place.Point)?.Value ?? 0);
                KeepCardInside(rect);
            }
            // Needs a second pass: each card is tested against the other markers, so all of them
            // must have their positions first.
            KeepPlacesInSight([.. mScript.markers.Select(marker => (RectTransform)marker.Transform)]);
        }
        mScript.markers.ForEach(marker => UIUtils.SetActive(marker, false));
        AllowClosing(false);
    }

    protected override void OnOpenAnimation() => Reveal(0);

    protected override void OnCloseAnimation()
    {
        mScript.objContinue.SetActive(false);
        // The own base's marker came first and sets the pace: the screen has left when its clip has ended.
        mScript.markers.Skip(1).ToList().ForEach(marker => marker.Play("guide_map_introduce_out"));
        Play(mScript.markers[0], "guide_map_introduce_out", OnCloseAnimationFinish);
    }

    protected override void OnRelease()
    {
        mGrowEffect?.Release();
        mGrowEffect = null;
    }

    /// <summary>
    /// Follows battle, level, map and points in turn; the first missing link is logged and gives
    /// null, so callers may read PointInfo freely.
    /// </summary>
    private static MapInfo? LoadMap()
    {
        if (BattleSystem.Instance.GetBattleData() is not { } battle)
        {
            SLogger.Error("battleData is null");
        }
        else if (Table.Instance.GetLevelProp(battle.LevelId) is not { } level)
        {
            SLogger.ErrorFormat("levelProp is null, level id:{0}", battle.LevelId);
        }
        else if (Table.Instance.GetMapInfo(level.Map) is not { } map)
        {
            SLogger.ErrorFormat("mapInfo is null, map:{0}", level.Map);
        }
        else if (map.PointInfo is null)
        {
            SLogger.ErrorFormat("mapInfo.PointInfo is null, map:{0}", level.Map);
        }
        else
        {
            return map;
        }

        return null;
    }

    private Vector2 GetMapPointPos(MapInfo map, int pointId)
    {
        if (!map.PointInfo.PointMap.TryGetValue(pointId, out var point))
        {
            // An unknown point, such as the 0 of a missing option, puts the marker at its anchor.
            return Vector2.Zero;
        }

        UIUtils.WorldToLocalPointInRectangle(
            EntityPlacement.OnGround(point.X, point.Y),
            mScript.Rect,
            CameraBehaviour.Instance?.Camera,
            UIMgr.Instance.GetUICamera(),
            out var position
        );
        return position;
    }

    // A card whose place lies near the screen's edge slides inward; its ring stays on the place.
    private void KeepCardInside(RectTransform marker)
    {
        if (marker.ChildCount <= CardIndex || marker.GetChild(CardIndex) is not RectTransform card)
        {
            return;
        }

        var (screen, half, x) = (mScript.Rect.Rect, card.Rect.Width / 2, marker.AnchoredPosition.X);
        // The shift is 0 while the card fits. On a screen from -500 to 500, a card 200 wide at x
        // 450 gets min(0, 500 - 48 - 100 - 450) = -98, so its right edge lies at 452. The left
        // bound is applied last and wins if the card is too wide for both.
        var shift = Math.Max(screen.XMin + EdgeMargin + half - x, Math.Min(0, screen.XMax - EdgeMargin - half - x));
        card.AnchoredPosition = card.AnchoredPosition with { X = shift };
    }

    /// <summary>
    /// A card stands above its ring; where that would cover another place's ring or card, or the call to continue, as
    /// on a map seen small, it hangs below its ring, or else beside it.
    /// </summary>
    private void KeepPlacesInSight(List<RectTransform> markers)
    {
        var screen = mScript.Rect.Rect;
        var inside = new Rect(
            screen.X + EdgeMargin,
            screen.Y + EdgeMargin,
            screen.Width - 2 * EdgeMargin,
            screen.Height - 2 * EdgeMargin
        );
        var prompt = ((RectTransform)mScript.objContinue.Transform).GetBoundsIn(mScript.Rect);
        // Cards settle in list order: each is tested against the final places of earlier cards and
        // the initial places of later ones.
        foreach (var marker in markers)
        {
            if (Card(marker) is not { } card)
            {
                continue;
            }

            var above = card.LocalPosition;
            // Distance between the centres: a ring 60 wide and a card 200 wide give 30 + 16 + 100
            // = 146.
            var aside = Ring(marker).Rect.Width / 2 + EdgeMargin / 3 + card.Rect.Width / 2;
            Vector3[] places = [above, above with { Y = -above.Y }, new(-aside, 0, 0), new(aside, 0, 0)];
            // The first free place wins, in the order above, below, left, right. The explicit
            // fallback matters: the default vector would be zero and lay the card on its ring.
            var free = places.FirstOrDefault(place => IsFree(marker, card, place), above);
            card.LocalPosition = free;
        }

        // True if the card would lie within the margins, off the prompt, and off the ring and card
        // of each other marker. Its own ring is not tested.
        bool IsFree(RectTransform marker, RectTransform card, Vector3 place)
        {
            var extent = Extent(marker, card, place);
            return extent.XMin >= inside.XMin
                && extent.XMax <= inside.XMax
                && extent.YMin >= inside.YMin
                && extent.YMax <= inside.YMax
                && !extent.Overlaps(prompt)
                && markers.All(other =>
                    other == marker
                    || !extent.Overlaps(Extent(other, Ring(other), Ring(other).LocalPosition))
                        && (
                            Card(other) is not { } theirs
                            || !extent.Overlaps(Extent(other, theirs, theirs.LocalPosition))
                        )
                );
        }

        // Each marker must have a ring as its first child, even one without a card, since the
        // other cards are tested against it.
        static RectTransform Ring(RectTransform marker) => (RectTransform)marker.GetChild(0);

        static RectTransform? Card(RectTransform marker) =>
            marker.ChildCount > CardIndex ? marker.GetChild(CardIndex) as RectTransform : null;

        // Where a part of a marker would lie on the screen, whatever the marker's clip does to its scale.
        static Rect Extent(RectTransform marker, RectTransform part, Vector3 place) =>
            new(
                new Vector2(marker.LocalPosition.X + place.X, marker.LocalPosition.Y + place.Y) + part.Rect.Min,
                part.Rect.Size
            );
    }

    /// <summary>
    /// Shows one marker and schedules the next. The last marker's seconds delay the unlocking
    /// instead, so closing is allowed 0.45 + 0.9 + 0.6 + 0.8 = 2.75 seconds after the start. Since
    /// the chain hangs on the one shared wait, closing the screen ends it.
    /// </summary>
    private void Reveal(int index)
    {
        if (index == Places.Length)
        {
            AllowClosing(true);
            OnOpenAnimationFinish();
            return;
        }
        var marker = mScript.markers[index];
        UIUtils.SetActive(marker, true);
        marker.Play("guide_map_introduce_in");
        // One glow serves all the markers: it is fetched for the first, then moved to each next
        // one and replayed.
        mGrowEffect ??= GetUIEffect(EUIEffectType.GiudeMapGlowEffect);
        mGrowEffect?.AttachTo(marker.Transform);
        SetChildLayer(mGrowEffect?.GetObj(), 1);
        mGrowEffect?.Play();
        After(Places[index].Seconds, () => Reveal(index + 1));
    }

    /// <summary>
    /// Switches button and prompt together, so that the call to continue shows only while a press
    /// is accepted.
    /// </summary>
    private void AllowClosing(bool isAllowed)
    {
        mScript.btnClose.Enabled = isAllowed;
        mScript.objContinue.SetActive(isAllowed);
    }
}
