namespace Kelm.Playtest;

// The hints that help a new player in a battle: one at a time, and never over the own hero, whom the player watches.
public sealed partial class GameDriver
{
    /// <summary>Screens whose bubbles hint at what to do in a battle.</summary>
    private static readonly HashSet<EViewType> BattleHints = [EViewType.ViewGuideHUDTips, EViewType.ViewGuideTips];

    /// <summary>
    /// Hints shown together, which pile up round the fight, and a hint over the own hero: its model, its name or its
    /// bar, from its feet to the top of its bar.
    /// </summary>
    private static IEnumerable<string> HintsOverTheFight(List<DrawnItem> drawn)
    {
        var plates = drawn.FindAll(item =>
            item.Text is null
            && item.Alpha >= Opaque / 2
            && item.Screen is { } type
            && BattleHints.Contains(type)
            && NoticeOf(item) is not null
        );
        var hints = plates.GroupBy(item => NoticeOf(item)!).Select(hint => hint.First()).ToList();
        if (hints.Count > 1)
        {
            yield return $"{hints.Count} hints show at once: {string.Join(", ", hints.Select(Name))}";
        }

        // A bubble that a banner has pushed aside still keeps clear of the window's edge, as the words in it do.
        var room = Inset(new Rect(Vector2.Zero, Screen.Size), EdgeRoom * UnitSize());
        foreach (var hint in hints.Where(hint => !IsMoving(hint.Node) && !Inside(room, hint.Bounds)))
        {
            yield return $"{Name(hint)}, a hint, touches the edge of the window ({hint.Bounds})";
        }

        if (OwnHeroOnScreen(drawn) is not { } hero)
        {
            yield break;
        }
        foreach (var hint in hints.Where(hint => !IsMoving(hint.Node)))
        {
            var over = plates.Find(plate => NoticeOf(plate) == NoticeOf(hint) && Crosses(plate.Bounds, hero));
            if (over is not null)
            {
                yield return $"{Name(over)}, a hint, lies over the own hero ({over.Bounds} over {hero})";
            }
        }
    }

    /// <summary>What the own hero covers on the screen: its model, and its bar with its name; none outside a battle.</summary>
    private static Rect? OwnHeroOnScreen(List<DrawnItem> drawn)
    {
        var bar = drawn
            .Where(item => item.Screen == EViewType.ViewBattleHUD && HasAncestor(item.Node, "selfHeroRect"))
            .Select(item => item.Bounds)
            .ToList();
        if (bar.Count == 0 || BattleSystem.Instance.GetSelfHeroEid() is var eid && eid == 0)
        {
            return null;
        }

        var model = BattleRenderMgr.Instance.RenderCharMgr.GetRenderChar(eid)?.GetRenderModel()?.GetSceneObject();
        var parts =
            Camera.Main is { } camera && model is not null
                ? model
                    .Transform.GetComponentsInChildren<MeshRenderer>()
                    .Where(part =>
                        part.IsActiveAndEnabled
                        && part.Mesh is not null
                        && part.GetComponentInParent<EffectScript>() is null
                    )
                    .Select(part => ModelBounds(camera, part))
                : [];
        var boxes = bar.Concat(parts).ToList();
        return Rect.FromMinMax(
            boxes.Select(box => box.Min).Aggregate(Vector2.Min),
            boxes.Select(box => box.Max).Aggregate(Vector2.Max)
        );
    }
}
