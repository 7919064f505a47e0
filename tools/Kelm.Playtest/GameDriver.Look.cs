namespace Kelm.Playtest;

// What the player would call a fault of the look, found in the interface as it is drawn: a text that leaves its box,
// crosses another, is drawn too small to read or stands at the window's edge, a text under another's banner or bubble
// or under the tutorial's pointers, something of a lower screen over a pop-up's sheet, something of the world over the
// fixed HUD, and a model over a screen that opened above its own.
public sealed partial class GameDriver
{
    // Less than this, in screen points either way, is a touch rather than a crossing.
    private const float Tolerance = 3;

    // A panel this opaque, such as a pop-up's sheet, hides what lies under it; a lighter dimming does not.
    private const float Opaque = 0.68f;

    private const float Faint = 0.05f;

    /// <summary>How many times a pointer's area a picture takes, at most, to be a control's rather than a backdrop.</summary>
    private const float BackdropArea = 9;

    /// <summary>The room, in units, that a text keeps from the window's edges: half the kit's margin.</summary>
    private const float EdgeRoom = 24;

    /// <summary>The room, in units, that a banner or a bubble keeps from the controls and from another notice.</summary>
    private const float NoticeRoom = 16;

    /// <summary>The kit's smallest readable text, in units of the screen's 1024-unit short side.</summary>
    public const float SmallestReadable = 30;

    /// <summary>Screens that hang their items on places in the world.</summary>
    private static readonly HashSet<EViewType> WorldAnchored =
    [
        EViewType.ViewBattleHUD,
        EViewType.ViewBattleFlyTips,
        EViewType.ViewGuideHUDTips,
        EViewType.ViewGuideCharTips,
        EViewType.ViewBattleQuickChatExpression,
    ];

    /// <summary>Screens whose words hang off the screen with the unit that carries them: names, bars, numbers.</summary>
    private static readonly HashSet<EViewType> WithTheUnit = [EViewType.ViewBattleHUD, EViewType.ViewBattleFlyTips];

    /// <summary>
    /// Screens that tell the player something over the battle without taking the pointer: banners and bubbles. Each of
    /// their top nodes is one notice, which may not lie over the words of another or of the controls.
    /// </summary>
    private static readonly HashSet<EViewType> Notices =
    [
        EViewType.ViewLevelBroadcast,
        EViewType.ViewCrazyModeBroadcast,
        EViewType.ViewBossBroadcast,
        EViewType.ViewAchievementBroadcast,
        EViewType.ViewInvadeBroadcast,
        EViewType.ViewTeambaseHealthyBroadcast,
        EViewType.ViewBattleAIContolTips,
        EViewType.ViewBattleQuickChatBroadcast,
        EViewType.ViewBattleQuickChatExpression,
        EViewType.ViewGuideHUDTips,
        EViewType.ViewGuideTips,
        EViewType.ViewGuideDialogueTips,
    ];

    /// <summary>The layers of the head-up bars that carry a name: those of heroes and bosses.</summary>
    private static readonly string[] NamedBars = ["selfHeroRect", "teamerHeroRect", "enemyHeroRect", "bossRect"];

    /// <summary>Screens whose panels stay put in a battle: controls, score and team panel, mini-map, chat.</summary>
    private static readonly HashSet<EViewType> FixedHud =
    [
        EViewType.ViewBattle,
        EViewType.ViewBattleInfo,
        EViewType.ViewBattleMap,
        EViewType.ViewBattleQuickChat,
    ];

    /// <summary>The panels that stand still over the battle and hide the head-up bars that pass under them.</summary>
    private static readonly HashSet<EViewType> OverTheBars =
    [
        .. FixedHud,
        EViewType.ViewBattleTV,
        EViewType.ViewAbilityStrengthen,
        EViewType.ViewGuideQuest,
    ];

    /// <summary>Everything wrong with the look of the screen as it is now, one sentence a fault.</summary>
    public List<string> FaultsOfLook()
    {
        var drawn = Drawn();
        var faults = new List<string>();
        var texts = drawn.FindAll(item => item.Text is not null);
        var screen = new Rect(Vector2.Zero, Screen.Size);
        foreach (var text in texts)
        {
            if (text.Text!.Overflows || LooksLikeKey().IsMatch(text.Text.Value))
            {
                continue; // remarked on by the shot already
            }

            if (!Inside(screen, text.Bounds))
            {
                // What follows a unit hangs off the screen with the unit; what slides or pulses, for a moment. A bubble
                // that a unit carries has words to read, so it stays on the screen.
                if (!(text.Screen is { } type && WithTheUnit.Contains(type)) && !IsMoving(text.Node))
                {
                    faults.Add($"{Name(text)} runs off the screen");
                }
            }
            else if (!Inside(text.Clip, text.Bounds) && !IsScrolled(text))
            {
                faults.Add($"{Name(text)} is cut by the edge of {text.ClipNode?.Name}");
            }
            else if (
                !Inside(Inset(screen, EdgeRoom * UnitSize()), text.Bounds)
                && text.View is not null
                && !(text.Screen is { } own && WithTheUnit.Contains(own))
                && !IsMoving(text.Node)
            )
            {
                faults.Add($"{Name(text)} touches the edge of the window");
            }

            // Half a unit for rounding; what grows or shrinks in a tween or a clip passes through smaller sizes, and the
            // developers' figures in a corner belong to no screen.
            if (
                UnitsOf(text.Text) is var units
                && units < SmallestReadable - 0.5f
                && text.View is not null
                && !IsMoving(text.Node)
            )
            {
                faults.Add(
                    $"{Name(text)} is drawn at {units:0.#} units, under the smallest readable {SmallestReadable}"
                );
            }
        }
        for (var i = 0; i < texts.Count; i++)
        {
            for (var j = i + 1; j < texts.Count; j++)
            {
                var (under, over) = (texts[i], texts[j]);
                if (under.IsWorld || over.IsWorld || !Crosses(under.Bounds, over.Bounds))
                {
                    continue;
                }
                // A number that pulses as it counts grows over its neighbours for a moment.
                if (IsMoving(under.Node) || IsMoving(over.Node))
                {
                    continue;
                }

                if (IsShadowOf(under, over) || IsHiddenBetween(drawn, under, over) || IsEdited(under, over))
                {
                    continue;
                }

                faults.Add($"{Name(over)} crosses {Name(under)}");
            }
        }
        faults.AddRange(UnlikeLabels(texts));
        faults.AddRange(TextsUnderNotices(drawn, texts));
        faults.AddRange(NamesUnderTheHud(drawn, texts));
        faults.AddRange(TextsUnderPointers(drawn, texts));
        faults.AddRange(PicturesUnderHints(drawn));
        faults.AddRange(BubblesOverWhatTheyPointAt(drawn));
        faults.AddRange(OverDimmers(drawn));
        faults.AddRange(HintsBesideDialogs(drawn));
        faults.AddRange(NoticesOverControls(drawn));
        foreach (var world in drawn.Where(item => item.IsWorld))
        {
            var covered = drawn.Find(hud =>
                hud.Screen is { } type
                && FixedHud.Contains(type)
                && hud.Sequence < world.Sequence
                && Crosses(hud.Bounds, world.Bounds)
            );
            if (covered is not null)
            {
                faults.Add($"{Name(world)}, in the world, lies over {Name(covered)}");
            }
        }
        faults.AddRange(ModelsOverLaterScreens(drawn));
        return [.. faults.Distinct()];
    }

    /// <summary>Whether the screen draws the first node's own graphic after the second's, and so over it.</summary>
    public static bool IsDrawnOver(RectTransform over, RectTransform under)
    {
        var drawn = Drawn();
        var (top, bottom) = (drawn.FindIndex(item => item.Node == over), drawn.FindIndex(item => item.Node == under));
        return top >= 0 && bottom >= 0 && top > bottom;
    }

    /// <summary>One graphic that the interface draws, in the order that the screen shows them.</summary>
    private sealed record DrawnItem(
        RectTransform Node,
        Graphic Graphic,
        Rect Bounds,
        Rect Clip,
        Transform? ClipNode,
        int Order,
        int Sequence,
        ViewBase? View,
        float Alpha
    )
    {
        public Text? Text => Graphic as Text;
        public EViewType? Screen => View?.GetViewType();
        public bool IsWorld => Screen is { } type && WorldAnchored.Contains(type);
    }

    private static List<DrawnItem> Drawn()
    {
        var found = new List<DrawnItem>();
        if (UIMgr.Instance.GetRoot() is not { } root || Canvas.RootOf(root) is not { } canvas)
        {
            return found;
        }

        var views = UIMgr
            .Instance.Views.Where(view => view.GetRect() is not null)
            .ToDictionary(view => (Transform)view.GetRect()!);
        var whole = new Rect(Vector2.Zero, Screen.Size);
        Walk(root, new(canvas.SortingOrder, 1, whole, null, null));
        // Canvases of their own sort first, then the hierarchy, as the draw list does.
        return
        [
            .. found
                .OrderBy(item => item.Order)
                .ThenBy(item => item.Sequence)
                .Select((item, i) => item with { Sequence = i }),
        ];

        void Walk(Transform node, (int Order, float Alpha, Rect Clip, Transform? ClipNode, ViewBase? View) state)
        {
            if (!node.SceneObject.ActiveSelf || node.LocalScale.X == 0 || node.LocalScale.Y == 0)
            {
                return;
            }

            state.View = views.GetValueOrDefault(node) ?? state.View;
            Graphic? graphic = null;
            var clips = false;
            foreach (var component in node.SceneObject.Components)
            {
                switch (component)
                {
                    case Canvas { Enabled: false }:
                        return;
                    case Behaviour { Enabled: false }:
                        break;
                    case Graphic shown:
                        graphic ??= shown;
                        break;
                    case Canvas own:
                        state.Order = own.OverrideSorting ? own.SortingOrder : state.Order;
                        (state.Clip, state.ClipNode) = own.IgnoresClip ? (whole, null) : (state.Clip, state.ClipNode);
                        break;
                    case AlphaGroup group:
                        state.Alpha *= group.Alpha;
                        break;
                    case Clip:
                        clips = true;
                        break;
                }
            }
            if (state.Alpha <= Faint || node is not RectTransform rect)
            {
                return;
            }

            var bounds = graphic is Text text ? LettersOf(text) : BoundsOf(rect);
            if (graphic is not null && Shows(graphic, state.Alpha) && Crosses(bounds, state.Clip))
            {
                found.Add(
                    new(
                        rect,
                        graphic,
                        bounds,
                        state.Clip,
                        state.ClipNode,
                        state.Order,
                        found.Count,
                        state.View,
                        graphic.Color.A * state.Alpha
                    )
                );
            }
            if (clips)
            {
                (state.Clip, state.ClipNode) = (state.Clip.Intersect(BoundsOf(rect)), rect);
            }

            foreach (var child in node.Children)
            {
                Walk(child, state);
            }
        }
    }

    /// <summary>
    /// Texts that a banner or a bubble drawn later covers with its panel: the controls' words, another notice's, and
    /// the own hero's name. Other units' names pass under notices as they walk. A notice's own words may not lie under
    /// the panels of the fixed HUD either, and the upgrade panel, which stands among the controls, hides none of theirs.
    /// </summary>
    private static IEnumerable<string> TextsUnderNotices(List<DrawnItem> drawn, List<DrawnItem> texts)
    {
        // A glow fades out toward its middle, so it only tints the words it reaches; a picture over the whole screen, such
        // as the gloom of a death, tints the whole world with what hangs over it.
        var screen = new Rect(Vector2.Zero, Screen.Size);
        var panels = drawn.FindAll(item =>
            item.Text is null
            && item.Alpha >= Opaque / 2
            && item.Node.Name != "glow"
            && !(
                item.Bounds.XMin <= screen.XMin + Tolerance
                && item.Bounds.YMin <= screen.YMin + Tolerance
                && item.Bounds.XMax >= screen.XMax - Tolerance
                && item.Bounds.YMax >= screen.YMax - Tolerance
            )
            && (NoticeOf(item) is not null || item.Screen is { } type && OverTheBars.Contains(type))
        );
        foreach (var text in texts.Where(text => !IsMoving(text.Node) && IsRead(text)))
        {
            var notice = NoticeOf(text);
            var cover = panels.Find(panel =>
                panel.Sequence > text.Sequence
                && (
                    NoticeOf(panel) is { } other
                        ? other != notice
                        : notice is not null
                            || panel.Screen == EViewType.ViewAbilityStrengthen && panel.View != text.View
                )
                && !IsMoving(panel.Node)
                && Crosses(panel.Bounds, text.Bounds)
            );
            if (cover is not null)
            {
                yield return $"{Name(text)} lies under {Name(cover)}";
            }
        }
    }

    /// <summary>
    /// The names on the head-up bars of heroes and bosses that a panel of the fixed HUD, drawn over them, hides: the clock,
    /// the score, the mini-map, a control, the enemy base's picture, the upgrade panel or the tutorial's goal. Such a bar
    /// moves clear of the panels, as a bubble does.
    /// </summary>
    private static IEnumerable<string> NamesUnderTheHud(List<DrawnItem> drawn, List<DrawnItem> texts)
    {
        var names = texts.Where(text =>
            text.Screen == EViewType.ViewBattleHUD
            && !IsMoving(text.Node)
            && NamedBars.Any(layer => HasAncestor(text.Node, layer))
        );
        foreach (var name in names)
        {
            var cover = drawn.Find(panel =>
                panel.Text is null
                && panel.Sequence > name.Sequence
                && panel.Screen is { } type
                && OverTheBars.Contains(type)
                && panel.Alpha >= Opaque / 2
                && panel.Node.GetComponent<Panel>() is not null
                && !IsMoving(panel.Node)
                && Crosses(panel.Bounds, name.Bounds)
            );
            if (cover is not null)
            {
                yield return $"{Name(name)}, on a head-up bar, lies under {Name(cover)}";
            }
        }
    }

    /// <summary>
    /// Labels in the rows of one list, made alike, that are drawn at unlike sizes: one shrunk to fit its box reads as
    /// lesser than its neighbours. Rows that scroll hold what players wrote, which may be long.
    /// </summary>
    private static IEnumerable<string> UnlikeLabels(List<DrawnItem> texts)
    {
        var rows = texts
            .Where(text => text.View is not null && !IsMoving(text.Node) && !IsScrolled(text))
            .Select(text => (Text: text, Row: RowOf(text.Node)))
            .Where(entry => entry.Row is not null)
            .GroupBy(entry => (entry.Row!.Parent, PathBelow(entry.Text.Node, entry.Row!), entry.Text.Text!.FontSize));
        foreach (var row in rows.Where(row => row.Count() >= 3))
        {
            var largest = row.Max(entry => entry.Text.Text!.DrawnFontSize);
            var usual = row.First(entry => entry.Text.Text!.DrawnFontSize == largest).Text;
            foreach (var (text, _) in row.Where(entry => entry.Text.Text!.DrawnFontSize < largest - 0.5f))
            {
                yield return $"{Name(text)} is drawn at {UnitsOf(text.Text!):0.#} units, where the rows beside it draw "
                    + $"theirs at {UnitsOf(usual.Text!):0.#}";
            }
        }

        // The node that stands in a column or a grid of rows, and carries the text.
        static Transform? RowOf(Transform node)
        {
            for (var row = node; row.Parent is { } list; row = list)
            {
                if (
                    list.SceneObject.GetComponent<VerticalLayoutGroup>() is { Enabled: true }
                    || list.SceneObject.GetComponent<GridLayoutGroup>() is { Enabled: true }
                )
                {
                    return row;
                }
            }
            return null;
        }

        static string PathBelow(Transform node, Transform row)
        {
            var names = new List<string>();
            for (var inner = node; inner != row && inner is not null; inner = inner.Parent)
            {
                names.Add(inner.Name);
            }
            return string.Join('/', names);
        }
    }

    /// <summary>
    /// Texts that the tutorial's finger, arrows and tips lie over: what they point at stays readable, and so do the words
    /// around it, which the coach's tip leaves in sight wherever it stands. The hand of a forced click, which dims the
    /// rest of the screen, may lie over other words, but not over the control's own.
    /// </summary>
    private static IEnumerable<string> TextsUnderPointers(List<DrawnItem> drawn, List<DrawnItem> texts)
    {
        var guide = UIMgr.Instance.GetView<ViewGuide>();
        var control = guide?.Control?.Transform;
        var isForced =
            guide?.IsShowing() == true
            && guide.GetRect()?.FindDescendant("clickBg") is { SceneObject.ActiveInHierarchy: true };
        var pointers = drawn.FindAll(item =>
            item.Text is null
            && item.Alpha >= Opaque
            && (
                item.Screen == EViewType.ViewFreeGuide
                || item.Screen == EViewType.ViewGuide && (HasAncestor(item.Node, "finger") || IsCoachTip(item))
            )
        );
        foreach (var text in texts.Where(text => !IsMoving(text.Node)))
        {
            var cover = pointers.Find(pointer =>
                pointer.Sequence > text.Sequence
                && pointer.View != text.View
                && Crosses(pointer.Bounds, text.Bounds)
                && !IsHiddenBetween(drawn, text, pointer)
                && (
                    pointer.Screen == EViewType.ViewFreeGuide
                    || IsCoachTip(pointer)
                    || !isForced
                    || control is not null && text.Node.IsChildOf(control)
                )
            );
            if (cover is not null)
            {
                yield return $"{Name(text)} lies under the pointer {Name(cover)}";
            }
        }
    }

    /// <summary>
    /// Pictures of other controls, such as a tab's icon or a chest's, that a lobby hint's arrow or tip lies over: the
    /// arrow stands beside its control or in its own box, and the tip in a free place. A picture far larger than the
    /// pointer is a backdrop, and a shadow on the ground under a model is nobody's picture.
    /// </summary>
    /// <remarks>
    /// A tab's icon is twice the arrow's size each way, and an arrow on its corner reads as the tab's own badge, so only
    /// a picture more than three times the pointer's size each way counts as a backdrop.
    /// </remarks>
    private static IEnumerable<string> PicturesUnderHints(List<DrawnItem> drawn)
    {
        var control = UIMgr.Instance.GetView<ViewFreeGuide>()?.Control?.Transform;
        var arrows = drawn.FindAll(item =>
            item.Screen == EViewType.ViewFreeGuide
            && item.Alpha >= Opaque
            && (
                item.Graphic is Image { Sprite: not null } && HasAncestor(item.Node, "motion")
                || item.Node.Name == "textRect"
            )
        );
        foreach (var arrow in arrows)
        {
            var size = arrow.Bounds.Width * arrow.Bounds.Height;
            var under = drawn.Find(item =>
                item.Sequence < arrow.Sequence
                && item.Screen != EViewType.ViewFreeGuide
                && item.Graphic is Image { Sprite: not null }
                && item.Alpha >= Opaque / 2
                && item.Bounds.Width * item.Bounds.Height <= size * BackdropArea
                && !item.Node.Name.Contains("Shadow", StringComparison.Ordinal)
                && !(control is not null && item.Node.IsChildOf(control))
                && Crosses(arrow.Bounds, item.Bounds)
            );
            if (under is not null)
            {
                yield return $"{Name(under)} lies under the pointer {Name(arrow)}";
            }
        }
    }

    /// <summary>
    /// A bubble whose tail points at a picture, such as a chest, and whose body lies over that same picture: the tail
    /// says what the words are about, and the body hides it. A picture larger than the bubble is a backdrop.
    /// </summary>
    private static IEnumerable<string> BubblesOverWhatTheyPointAt(List<DrawnItem> drawn)
    {
        foreach (var body in drawn.Where(item => item.Text is null && !IsMoving(item.Node)))
        {
            if (TailOf(body.Node) is not { } tail)
            {
                continue;
            }

            var tip = TipOf(tail, body.Bounds.Center);
            var area = body.Bounds.Width * body.Bounds.Height;
            var target = drawn.FindLast(item =>
                item.Sequence < body.Sequence
                && item.Graphic is Image { Sprite: not null }
                && item.Alpha >= Opaque / 2
                && item.Bounds.Width * item.Bounds.Height <= area
                && item.Bounds.Contains(tip)
            );
            if (target is not null && Crosses(body.Bounds, target.Bounds))
            {
                yield return $"{Name(body)} lies over {Name(target)}, which its tail points at";
            }
        }

        static RectTransform? TailOf(Transform bubble)
        {
            foreach (var child in bubble.Children)
            {
                if (child is RectTransform { Name: "tail" } tail && tail.SceneObject.ActiveSelf)
                {
                    return tail;
                }
            }
            return null;
        }

        // The tail's corner farthest from the bubble's middle, a little way in.
        static Vector2 TipOf(RectTransform tail, Vector2 middle)
        {
            var (min, max) = (tail.Rect.Min, tail.Rect.Max);
            var centre = tail.LocalToScreenPoint((min + max) / 2);
            var end = new[] { min, max, new(min.X, max.Y), new(max.X, min.Y) }
                .Select(tail.LocalToScreenPoint)
                .MaxBy(corner => Vector2.Distance(corner, middle));
            return end + (centre - end).Normalized * Math.Min(Tolerance, Vector2.Distance(centre, end));
        }
    }

    /// <summary>
    /// What a screen below a pop-up draws over the pop-up's dark or blurred sheet: the sheet is drawn before everything of
    /// its own pop-up, so anything of a lower screen after it stands out undimmed over the dialog.
    /// </summary>
    private static IEnumerable<string> OverDimmers(List<DrawnItem> drawn)
    {
        var sheets = drawn
            .Where(item => item.View is not null && item.Node.GetComponentInParent<ScriptSecondViewBG>() is not null)
            .GroupBy(item => item.View!)
            .Select(sheet => sheet.First());
        foreach (var sheet in sheets)
        {
            var over = drawn.Find(item =>
                item.Sequence > sheet.Sequence
                && item.View is { } view
                && view != sheet.View
                && (!IsAbove(view, sheet.View!) || IsHintBeside(item, sheet.View!))
                && Crosses(item.Bounds, sheet.Bounds)
            );
            if (over is not null)
            {
                yield return $"{Name(over)} lies over the sheet behind {sheet.Screen}";
            }
        }
    }

    /// <summary>
    /// A lobby hint that shows while a pop-up with a sheet stands open without the hint's control: over the sheet it
    /// stands out undimmed, and under it a bright arrow still draws the eye to what the dialog has put out of reach.
    /// </summary>
    private static IEnumerable<string> HintsBesideDialogs(List<DrawnItem> drawn)
    {
        var popups = drawn
            .Where(item => item.View is not null && item.Node.GetComponentInParent<ScriptSecondViewBG>() is not null)
            .Select(item => item.View!)
            .Distinct();
        foreach (var popup in popups)
        {
            var hint = drawn.Find(item => IsHintBeside(item, popup));
            if (hint is not null)
            {
                yield return $"{Name(hint)} shows while {popup.GetViewType()} is open";
            }
        }
    }

    /// <summary>
    /// A banner's or a bubble's panel over a panel of the fixed HUD or the enemy base's picture drawn before it: the
    /// notice hides a control, or the picture, that the player may want at that moment.
    /// </summary>
    private static IEnumerable<string> NoticesOverControls(List<DrawnItem> drawn)
    {
        var controls = drawn.FindAll(item =>
            item.Alpha >= Opaque / 2
            && !IsMoving(item.Node)
            && (
                item.Screen == EViewType.ViewBattleTV
                || item.Screen is { } type
                    && FixedHud.Contains(type)
                    && item.Node.GetComponentInParent<Control>() is not null
            )
        );
        var seen = new HashSet<(Transform, Transform)>();
        var notices = drawn.FindAll(item =>
            item.Text is null && item.Alpha >= Opaque / 2 && !IsMoving(item.Node) && NoticeOf(item) is not null
        );
        foreach (var notice in notices)
        {
            var top = NoticeOf(notice)!;

            // Nor does it stand edge to edge with a notice of another screen, a hint's bubble with a banner.
            var room = Inflate(notice.Bounds, NoticeRoom * UnitSize());
            var beside = notices.Find(other =>
                other.View != notice.View
                && other.Sequence < notice.Sequence
                && Crosses(other.Bounds, room)
                && !Crosses(other.Bounds, notice.Bounds)
            );
            if (beside is not null && seen.Add((top, NoticeOf(beside)!)))
            {
                yield return $"{Name(notice)} stands edge to edge with {Name(beside)}";
            }

            // Edge to edge reads as one crowded box, so a notice keeps a little room from the controls too.
            var under = controls.Find(control => control.Sequence < notice.Sequence && Crosses(control.Bounds, room));
            if (under is not null && seen.Add((top, ControlOf(under))))
            {
                var how = Crosses(under.Bounds, notice.Bounds) ? "lies over" : "stands edge to edge with";
                yield return $"{Name(notice)} {how} {Name(under)}";
            }
        }

        static Transform ControlOf(DrawnItem item) =>
            (Transform?)item.Node.GetComponentInParent<Control>()?.Transform ?? item.View?.GetRect() ?? item.Node;
    }

    // A hint after the tutorial belongs with the control that it points at, wherever its own screen sorts: over a pop-up
    // that does not hold that control, it stands out undimmed.
    private static bool IsHintBeside(DrawnItem item, ViewBase popup) =>
        item.View is ViewFreeGuide { Control: { } control }
        && popup.GetRect() is { } rect
        && !control.Transform.IsChildOf(rect);

    private static bool IsCoachTip(DrawnItem item) =>
        item.Screen == EViewType.ViewGuide && HasAncestor(item.Node, "tipsRect");

    private static bool IsRead(DrawnItem text) =>
        !(text.Screen is { } type && WithTheUnit.Contains(type)) || HasAncestor(text.Node, "selfHeroRect");

    /// <summary>The top node of the banner or bubble that the item belongs to; none outside the notices.</summary>
    private static Transform? NoticeOf(DrawnItem item)
    {
        if (item.Screen is not { } type || !Notices.Contains(type) || item.View?.GetRect() is not { } top)
        {
            return null;
        }

        Transform node = item.Node;
        while (node.Parent is { } outer && outer != top)
        {
            node = outer;
        }
        return node;
    }

    private static bool HasAncestor(Transform? node, string name)
    {
        for (; node is not null; node = node.Parent)
        {
            if (node.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A model on a screen is drawn in that screen's orders, under every screen that opened above it.</summary>
    private static IEnumerable<string> ModelsOverLaterScreens(List<DrawnItem> drawn)
    {
        if (UIMgr.Instance.GetUICamera() is not { } camera || UIMgr.Instance.GetRoot() is not { } root)
        {
            yield break;
        }

        var models = root.GetComponentsInChildren<MeshRenderer>()
            .Where(model =>
                model.IsActiveAndEnabled
                && model.Mesh is not null
                && model.SceneObject.Layer != Layers.Ui
                && Layers.Contains(Layers.UiMask, model.SceneObject.Layer)
            );
        foreach (var model in models)
        {
            if (model.GetComponentInParent<RectTransform>() is not { } holder)
            {
                continue;
            }

            if (ViewOf(holder) is not { } own)
            {
                continue;
            }

            var bounds = ModelBounds(camera, model);
            var covered = drawn
                .Where(item =>
                    item.View is { } later
                    && later != own
                    && IsAbove(later, own)
                    && item.Order < model.SortingOrder
                    && Crosses(item.Bounds, bounds)
                )
                .OrderBy(item => item.Text is null)
                .FirstOrDefault();
            if (covered is not null)
            {
                yield return $"the model {model.SceneObject.Path} ({own.GetViewType()}) lies over {Name(covered)}";
            }
        }
    }

    /// <summary>The size that a text is drawn at, in units of the screen's 1024-unit short side.</summary>
    internal static float UnitsOf(Text text)
    {
        var height = text.RectTransform.Rect.Height;
        return height <= 0
            ? text.DrawnFontSize
            : text.DrawnFontSize
                * BoundsOf(text.RectTransform).Height
                / height
                * (1024f / Math.Min(Screen.Width, Screen.Height));
    }

    private static ViewBase? ViewOf(Transform node)
    {
        for (Transform? outer = node; outer is not null; outer = outer.Parent)
        {
            if (UIMgr.Instance.Views.FirstOrDefault(view => view.GetRect() == outer) is { } view)
            {
                return view;
            }
        }
        return null;
    }

    // Layers come one above the other, and within one the later screen is on top.
    private static bool IsAbove(ViewBase later, ViewBase own) =>
        (later.GetLayerType(), later.GetLayer()).CompareTo((own.GetLayerType(), own.GetLayer())) > 0;

    private static Rect ModelBounds(Camera camera, MeshRenderer model)
    {
        var (min, max) = model.Mesh!.Bounds;
        var corners = Enumerable
            .Range(0, 8)
            .Select(i => new Vector3(
                (i & 1) == 0 ? min.X : max.X,
                (i & 2) == 0 ? min.Y : max.Y,
                (i & 4) == 0 ? min.Z : max.Z
            ))
            .Select(corner => camera.WorldToScreen(model.Transform.TransformPoint(corner)))
            .Select(point => new Vector2(point.X, point.Y))
            .ToList();
        return Rect.FromMinMax(corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    private static bool Shows(Graphic graphic, float alpha) =>
        graphic.Color.A * alpha > Faint
        && graphic switch
        {
            Text text => text.Value.Trim() != "",
            Image image => image.Sprite is not null || !image.HideWhenEmpty,
            _ => graphic.GetType() != typeof(Graphic),
        };

    /// <summary>On the screen, the box of a text's letters rather than of its node.</summary>
    public static Rect LettersOf(Text text)
    {
        var (node, letters) = (text.RectTransform, text.LetterBounds);
        var (a, b) = (node.LocalToScreenPoint(letters.Min), node.LocalToScreenPoint(letters.Max));
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Screen points in one unit of the screen's 1024-unit short side.</summary>
    internal static float UnitSize() => Math.Min(Screen.Width, Screen.Height) / 1024f;

    private static Rect Inset(Rect outer, float by) =>
        Rect.FromMinMax(outer.Min + new Vector2(by, by), outer.Max - new Vector2(by, by));

    private static Rect Inflate(Rect inner, float by) => Inset(inner, -by);

    private static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - Tolerance
        && inner.Y >= outer.Y - Tolerance
        && inner.XMax <= outer.XMax + Tolerance
        && inner.YMax <= outer.YMax + Tolerance;

    /// <summary>Whether two boxes on the screen overlap by more than a touch.</summary>
    internal static bool Crosses(Rect a, Rect b) => a.Intersect(b) is { Width: > Tolerance, Height: > Tolerance };

    // A list shows its rows partly while they scroll by.
    /// <summary>Whether a tween or a clip on its way moves, turns or scales the node or one that carries it.</summary>
    private static bool IsMoving(Transform? node)
    {
        for (; node is not null; node = node.Parent)
        {
            if (Tweens.IsTweening(node) || node.SceneObject.GetComponent<Animator>() is { IsPlayingOnce: true })
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsScrolled(DrawnItem text) => text.Node.GetComponentInParent<ScrollRect>() is not null;

    // The layout editor's boxes, and their names, stand over the controls that they move; a banner's or a bubble's words
    // are none of those.
    private static bool IsEdited(DrawnItem under, DrawnItem over) =>
        over.Screen == EViewType.ViewBattleLayout
        && under.Screen != EViewType.ViewBattleLayout
        && NoticeOf(under) is null;

    // A second copy of a text, drawn a little off, is its shadow.
    private static bool IsShadowOf(DrawnItem under, DrawnItem over) =>
        under.Text!.Value == over.Text!.Value && Vector2.Distance(under.Bounds.Center, over.Bounds.Center) < 16;

    /// <summary>Whether something opaque, drawn between the two texts, hides where they cross.</summary>
    private static bool IsHiddenBetween(List<DrawnItem> drawn, DrawnItem under, DrawnItem over)
    {
        var crossing = under.Bounds.Intersect(over.Bounds);
        for (var i = under.Sequence + 1; i < over.Sequence; i++)
        {
            var between = drawn[i];
            // A panel that fades in with the text over it is judged at its full strength.
            var strength = between.Alpha / Math.Clamp(over.Alpha, Faint, 1);
            // The layout editor's boxes are tinted frames that show what they move, and hide nothing.
            if (
                between.Text is null
                && strength >= Opaque
                && between.Screen != EViewType.ViewBattleLayout
                && Inside(between.Bounds, crossing)
            )
            {
                return true;
            }
        }
        return false;
    }

    private static string Name(DrawnItem item) =>
        item.Text is { } text ? $"\"{text.Value}\" ({PathIn(item)}, {item.Screen})" : $"{PathIn(item)} ({item.Screen})";

    private static string PathIn(DrawnItem item)
    {
        var names = new List<string>();
        var top = (Transform?)item.View?.GetRect();
        for (Transform? node = item.Node; node is not null && node != top; node = node.Parent)
        {
            names.Add(node.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}
