namespace Kelm.Game;

/// <summary>
/// Where the battle's banners stand now, so that a hint's bubble, which hangs on a unit or a control, can keep clear of
/// them and of the bars rather than lie over their words or under them.
/// </summary>
internal static class NoticeBoxes
{
    // Less than this is a banner faded out, or one not yet in.
    private const float Faint = 0.05f;

    // Units between a bubble and a box that it rises above: edge to edge, the two read as one crowded box.
    private const float Gap = 24;

    // Units that a bubble keeps from a banner or a control on every side, beside it too.
    private const float Room = 16;

    private static readonly EViewType[] Banners =
    [
        EViewType.ViewLevelBroadcast,
        EViewType.ViewBossBroadcast,
        EViewType.ViewAchievementBroadcast,
        EViewType.ViewInvadeBroadcast,
        EViewType.ViewCrazyModeBroadcast,
        EViewType.ViewTeambaseHealthyBroadcast,
        EViewType.ViewBattleAIContolTips,
        EViewType.ViewGuideTips,
        EViewType.ViewAbilityStrengthen,
    ];

    private static readonly EViewType[] Controls =
    [
        EViewType.ViewBattle,
        EViewType.ViewBattleInfo,
        EViewType.ViewBattleMap,
        EViewType.ViewBattleQuickChat,
        EViewType.ViewBattleTV,
        EViewType.ViewAbilityStrengthen,
        EViewType.ViewGuideQuest,
    ];

    /// <summary>
    /// Adds, in the given space, the plates of the controls, the score and team panel, the mini-map, the enemy base's
    /// picture, the upgrade panel and the tutorial's goal: they stand still while they show and are drawn over what
    /// hangs on the world.
    /// </summary>
    public static void AddControls(List<Rect> boxes, Transform space)
    {
        foreach (var type in Controls)
        {
            if (UIMgr.Instance.GetView(type) is { } view && view.IsShowing() && view.GetRect() is { } root)
            {
                AddPanels(root, boxes, space);
            }
        }
    }

    /// <summary>Adds, in the given space, the plates and buttons of a screen, such as a pop-up that a toast keeps clear of.</summary>
    public static void AddPlates(Transform root, List<Rect> boxes, Transform space) => AddPanels(root, boxes, space);

    /// <summary>Adds the plate of every banner on screen, but those under <paramref name="own"/>, in the given space.</summary>
    public static void AddBanners(List<Rect> boxes, Transform space, Transform? own = null)
    {
        foreach (var type in Banners)
        {
            if (
                UIMgr.Instance.GetView(type) is not { } view
                || !view.IsShowing()
                || view.GetRect() is not { } root
                || root.GetComponent<AlphaGroup>() is { Alpha: <= Faint }
            )
            {
                continue;
            }

            foreach (var notice in root.Children)
            {
                AddPlate(notice, boxes, space, own);
            }
        }
    }

    /// <summary>
    /// Adds the plate of every banner that announces something over the battle, in the given space: not the hints nor
    /// the upgrade choice, which keep clear of the bars themselves or stand among the controls.
    /// </summary>
    public static void AddBroadcasts(List<Rect> boxes, Transform space)
    {
        foreach (var type in Banners)
        {
            if (
                type is not (EViewType.ViewGuideTips or EViewType.ViewAbilityStrengthen)
                && UIMgr.Instance.GetView(type) is { } view
                && view.IsShowing()
                && view.GetRect() is { } root
                && root.GetComponent<AlphaGroup>() is not { Alpha: <= Faint }
            )
            {
                foreach (var notice in root.Children)
                {
                    AddPlate(notice, boxes, space, null);
                }
            }
        }
    }

    /// <summary>
    /// Widens the boxes by the room that a bubble keeps from a banner or a control, so that it stands neither on them
    /// nor edge to edge with them, beside them too.
    /// </summary>
    public static void Widen(List<Rect> boxes)
    {
        for (var k = 0; k < boxes.Count; k++)
        {
            boxes[k] = Rect.FromMinMax(boxes[k].Min - new Vector2(Room, Room), boxes[k].Max + new Vector2(Room, Room));
        }
    }

    /// <summary>
    /// Where a box of the given shape, wanted at a place, stands once it has moved clear of each of the others: it
    /// rises over them, or sinks under them where rising would take it off the top, and stays wholly on the screen.
    /// </summary>
    public static Vector2 KeepClear(Vector2 wanted, Rect shape, IReadOnlyList<Rect> taken, Rect screen)
    {
        var low = new Vector2(screen.XMin - shape.XMin, screen.YMin - shape.YMin);
        var high = Vector2.Max(low, new(screen.XMax - shape.XMax, screen.YMax - shape.YMax));
        var at = Clamp(wanted, low, high);
        var risen = Move(at, shape, taken, rising: true);
        return Clamp(risen.Y <= high.Y ? risen : Move(at, shape, taken, rising: false), low, high);
    }

    /// <summary>Whether a box of the given shape, standing at a place, lies over none of the others.</summary>
    public static bool IsClear(Vector2 at, Rect shape, IReadOnlyList<Rect> taken)
    {
        var box = new Rect(at + shape.Min, shape.Size);
        return !taken.Any(other => box.Intersect(other) is { Width: > 0, Height: > 0 });
    }

    private static Vector2 Clamp(Vector2 at, Vector2 low, Vector2 high) =>
        new(Math.Clamp(at.X, low.X, high.X), Math.Clamp(at.Y, low.Y, high.Y));

    // Each move puts it beyond another box, always the same way, and there are few, so the search ends.
    private static Vector2 Move(Vector2 at, Rect shape, IReadOnlyList<Rect> taken, bool rising)
    {
        for (var moved = true; moved; )
        {
            moved = false;
            foreach (var other in taken)
            {
                var box = new Rect(at + shape.Min, shape.Size);
                if (box.Intersect(other) is { Width: > 0, Height: > 0 })
                {
                    at.Y = rising ? other.YMax + Gap - shape.YMin : other.YMin - Gap - shape.YMax;
                    moved = true;
                }
            }
        }
        return at;
    }

    // Each plate and button of the controls is a panel, which holds the words and icons on it; the hit areas and the
    // pictures over the whole screen are none.
    private static void AddPanels(Transform node, List<Rect> boxes, Transform space)
    {
        if (!node.SceneObject.ActiveSelf || node.LocalScale.X == 0 || node.LocalScale.Y == 0)
        {
            return;
        }

        // The controls' trees are walked every frame, so each object's components are looked through once.
        var (fade, panel) = ((AlphaGroup?)null, (Panel?)null);
        foreach (var component in node.SceneObject.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            if (component is AlphaGroup group)
            {
                fade ??= group;
            }
            else if (component is Panel found)
            {
                panel ??= found;
            }
        }
        if (fade is { Alpha: <= Faint })
        {
            return;
        }

        if (node is RectTransform rect && panel is { Enabled: true } && panel.Color.A > Faint && rect.Rect.Width > 0)
        {
            // A button on the plate's corner, such as a close button, stands out past its edge: it counts too.
            var plate = rect.GetBoundsIn(space);
            boxes.Add(plate);
            var first = boxes.Count;
            foreach (var child in node.Children)
            {
                AddPanels(child, boxes, space);
            }
            for (var k = boxes.Count - 1; k >= first; k--)
            {
                var inner = boxes[k];
                if (
                    inner.XMin >= plate.XMin
                    && inner.YMin >= plate.YMin
                    && inner.XMax <= plate.XMax
                    && inner.YMax <= plate.YMax
                )
                {
                    boxes.RemoveAt(k);
                }
            }
            return;
        }
        foreach (var child in node.Children)
        {
            AddPanels(child, boxes, space);
        }
    }

    // A notice's plate is the first thing that it draws.
    private static void AddPlate(Transform node, List<Rect> boxes, Transform space, Transform? own)
    {
        if (
            node == own
            || !node.SceneObject.ActiveSelf
            || node.GetComponent<AlphaGroup>() is { Alpha: <= Faint }
            || node.LocalScale.X == 0
        )
        {
            return;
        }

        if (node is RectTransform rect && node.GetComponent<Graphic>() is { Enabled: true } && rect.Rect.Width > 0)
        {
            boxes.Add(rect.GetBoundsIn(space));
            return;
        }
        foreach (var child in node.Children)
        {
            AddPlate(child, boxes, space, own);
        }
    }
}
