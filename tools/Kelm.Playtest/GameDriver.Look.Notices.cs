namespace Kelm.Playtest;

// The banners and bubbles that tell the player something over the battle: none hides the controls' words or
// another notice, nor stands edge to edge with them.
public sealed partial class GameDriver
{
    /// <summary>The room, in units, that a banner or a bubble keeps from the controls and from another notice.</summary>
    private const float NoticeRoom = 16;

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

    /// <summary>The notices that cry out across the battle, which stand in the way of a mate's name and health.</summary>
    private static readonly HashSet<EViewType> Banners =
    [
        EViewType.ViewLevelBroadcast,
        EViewType.ViewCrazyModeBroadcast,
        EViewType.ViewBossBroadcast,
        EViewType.ViewAchievementBroadcast,
        EViewType.ViewInvadeBroadcast,
        EViewType.ViewTeambaseHealthyBroadcast,
        EViewType.ViewBattleQuickChatBroadcast,
    ];

    /// <summary>
    /// Texts that a banner or a bubble drawn later covers with its panel: the controls' words, another notice's, and
    /// the own hero's name, and under a banner its mates' too; a hint or the tutorial's words, which the player reads
    /// then, may stand over a mate. Other units' names pass under notices as they walk. A notice's own words may not lie
    /// under the panels of the fixed HUD either, and the upgrade panel, which stands among the controls, hides none of
    /// theirs.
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
            var isMates = HasAncestor(text.Node, "teamerHeroRect");
            var cover = panels.Find(panel =>
                panel.Sequence > text.Sequence
                && !(isMates && !(panel.Screen is { } banner && Banners.Contains(banner)))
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
                    && (item.Node.GetComponentInParent<Control>() is not null || IsCancelArea(item.Node))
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

    /// <summary>
    /// The upgrade choice over the bar of the own hero's trip to or from the other half: both come while the player
    /// watches the hero, and neither may hide the other.
    /// </summary>
    private static IEnumerable<string> UpgradeOverTheTripBar(List<DrawnItem> drawn)
    {
        var bar = drawn.FindAll(item =>
            item.Screen == EViewType.ViewBattleInfo && HasAncestor(item.Node, "rectInvade")
        );
        var choice = drawn.Find(item =>
            item.Screen == EViewType.ViewAbilityStrengthen
            && item.Text is null
            && item.Alpha >= Opaque / 2
            && bar.Exists(part => Crosses(part.Bounds, item.Bounds))
        );
        if (choice is not null)
        {
            yield return $"{Name(choice)} and the trip's bar {Name(bar.Find(part => Crosses(part.Bounds, choice.Bounds))!)} overlap";
        }
    }

    // The own hero's name and its mates' are read: those of enemies and neutrals pass under notices as they walk.
    private static bool IsRead(DrawnItem text) =>
        !(text.Screen is { } type && WithTheUnit.Contains(type))
        || HasAncestor(text.Node, "selfHeroRect")
        || HasAncestor(text.Node, "teamerHeroRect");

    /// <summary>An area that cancels an aimed skill: it shows only while one aims, and must be read and reached then.</summary>
    private static bool IsCancelArea(Transform node) =>
        HasAncestor(node, "rectCancelSkillLeft") || HasAncestor(node, "rectCancelSkillRight");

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
}
