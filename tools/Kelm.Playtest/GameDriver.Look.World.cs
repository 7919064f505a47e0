namespace Kelm.Playtest;

// The world under the fixed HUD: what hangs on units passes under the panels that stand still, and the names on
// the head-up bars stay clear of them and of the floating numbers.
public sealed partial class GameDriver
{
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
    /// A floating number drawn over the words of a head-up bar: a name, a level or the health, which a number of the
    /// crowd around a fight would hide while it leaps and fades. The number may pass under another unit's bar, but not
    /// under the own hero's, whose health the player reads in the fight.
    /// </summary>
    private static IEnumerable<string> NumbersOverBars(List<DrawnItem> texts)
    {
        foreach (var number in texts.Where(text => text.Screen == EViewType.ViewBattleFlyTips))
        {
            var covered = texts.Find(bar =>
                bar.Screen == EViewType.ViewBattleHUD
                && (bar.Sequence < number.Sequence || HasAncestor(bar.Node, "selfHeroRect"))
                && Crosses(bar.Bounds, number.Bounds)
            );
            if (covered is not null)
            {
                yield return $"{Name(number)}, a floating number, lies over {Name(covered)}";
            }
        }
    }

    /// <summary>
    /// The tags of heroes and bosses, each its parts as drawn: the level's ring, the bar and the name. One that lies on
    /// another's parts reads as that one's, a badge over a neighbour's health as its level; one that the screen's side
    /// cuts while its owner stands on the screen shows half a name. Two tags that the panels and banners leave no room
    /// to part, as the stacking of the bars tells, are a crowded screen rather than a fault of the stacking: they are not
    /// remarked on.
    /// </summary>
    private static IEnumerable<string> TagsOutOfPlace(List<DrawnItem> drawn)
    {
        var owners = (UIMgr.Instance.GetView(EViewType.ViewBattleHUD) as ViewBattleHUD)
            ?.Owners()
            .ToDictionary(bar => (Transform)bar.Bar)
            ?? [];
        var tags = drawn
            .Where(item => item.Screen == EViewType.ViewBattleHUD)
            .Select(item => (Tag: TagOf(item.Node), Part: item))
            .Where(pair => pair.Tag is not null)
            .GroupBy(pair => pair.Tag!, pair => pair.Part)
            .Select(group => group.ToList())
            .ToList();
        var screen = new Rect(Vector2.Zero, Screen.Size);
        for (var i = 0; i < tags.Count; i++)
        {
            var whole = tags[i].Select(part => part.Bounds).Aggregate(Union);
            var isOwnerOnScreen =
                TagOf(tags[i][0].Node) is { } tag
                && owners.TryGetValue(tag, out var owner)
                && screen.Contains(owner.Owner);
            if (isOwnerOnScreen && !Inside(screen, whole))
            {
                yield return $"the tag of {Name(tags[i][0])} is cut by the side of the screen ({whole})";
            }

            for (var j = i + 1; j < tags.Count; j++)
            {
                if (IsSqueezed(tags[i]) || IsSqueezed(tags[j]))
                {
                    continue;
                }

                var pair = tags[i]
                    .SelectMany(one => tags[j].Select(other => (one, other)))
                    .FirstOrDefault(pair => Crosses(pair.one.Bounds, pair.other.Bounds));
                if (pair.one is not null)
                {
                    yield return $"{Name(pair.one)} and {Name(pair.other)}, of two tags, lie on each other";
                }
            }
        }

        bool IsSqueezed(List<DrawnItem> parts) =>
            TagOf(parts[0].Node) is { } tag && owners.TryGetValue(tag, out var owner) && owner.IsSqueezed;

        static Rect Union(Rect a, Rect b) => Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));
    }

    // The item that a part of a hero's or boss's tag belongs to: the child of its layer.
    private static Transform? TagOf(Transform node)
    {
        for (; node.Parent is { } parent; node = parent)
        {
            if (NamedBars.Contains(parent.Name))
            {
                return node;
            }
        }
        return null;
    }

    /// <summary>Something of the world, such as a bar or a number that a unit carries, drawn over a panel of the fixed HUD.</summary>
    private static IEnumerable<string> WorldOverTheHud(List<DrawnItem> drawn)
    {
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
                yield return $"{Name(world)}, in the world, lies over {Name(covered)}";
            }
        }
    }
}
