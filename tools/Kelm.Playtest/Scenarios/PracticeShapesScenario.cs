namespace Kelm.Playtest;

/// <summary>
/// The practice lobby and its Heroes page look the same after a battle left upright as after one left turned wide, and
/// the wide shape chosen in one practice battle is kept for the next.
/// </summary>
internal sealed class PracticeShapesScenario : Scenario
{
    private const float Tolerance = 8;

    protected override PlayOptions Configure(PlayOptions options) => options with { IsOffline = true };

    protected override void Play(GameDriver game)
    {
        game.Tap("btnSingleGame");
        game.WaitForNode("rectPractice");

        Fight(game, turnWide: false);
        var tall = LookAtLobby(game, "after-tall");

        Fight(game, turnWide: true);
        var wide = LookAtLobby(game, "after-wide");

        foreach (var (page, seen) in tall)
        {
            var after = wide[page];
            var moved = seen.Zip(after)
                .Where(pair => pair.First.Value != pair.Second.Value || !IsNear(pair.First.Bounds, pair.Second.Bounds))
                .Select(pair =>
                    $"\"{pair.First.Value}\" at {pair.First.Bounds} became \"{pair.Second.Value}\" at {pair.Second.Bounds}"
                )
                .Take(6)
                .ToList();
            game.ExpectEqual(seen.Count, after.Count, $"the labels on the {page} after a wide battle");
            game.Expect(
                moved.Count == 0,
                $"the {page} after a wide battle as after an upright one, but {string.Join("; ", moved)}"
            );
        }

        // The wide shape, once chosen, is the next battle's too.
        game.Tap("btnMatch");
        game.WaitForScreen(EViewType.ViewBattle);
        game.WaitUntil(() => Screen.Width > Screen.Height, "the next practice battle turned wide as chosen");
        game.Shot("next-battle");
        game.ExpectCleanLook();
    }

    private static void Fight(GameDriver game, bool turnWide)
    {
        game.Tap("btnMatch");
        game.WaitForScreen(EViewType.ViewBattle);
        game.WaitUntil(() => BattleSystem.Instance.BattleTime > 1000, "the start");
        if (turnWide && Screen.Width < Screen.Height)
        {
            game.Tap("btnSetting");
            game.Tap("toggleHorizontalGroup");
            game.WaitUntil(() => Screen.Width > Screen.Height, "a wide screen");
            game.Tap("battle_setting/btnClose");
        }
        else if (!turnWide && Screen.Width > Screen.Height)
        {
            game.Tap("btnSetting");
            game.Tap("toggleVerticalGroup");
            game.WaitUntil(() => Screen.Width < Screen.Height, "an upright screen");
            game.Tap("battle_setting/btnClose");
        }
        game.Shot(turnWide ? "wide-battle" : "tall-battle");
        game.Tap("btnExit");
        game.Tap("confirm/btnConfirm");
        game.Reach("btnMatch");
    }

    /// <summary>Every label of the battle page and of the Heroes page, with where it stands on the screen.</summary>
    private static Dictionary<string, List<(string Value, Rect Bounds)>> LookAtLobby(GameDriver game, string shot)
    {
        game.Shot($"{shot}-lobby", settleSeconds: 1);
        var lobby = Labels(game);
        game.Tap("rectTags_1");
        game.Shot($"{shot}-heroes", settleSeconds: 1);
        var heroes = Labels(game);
        game.Tap("rectTags_2");
        game.Reach("btnMatch");
        return new() { ["battle page"] = lobby, ["Heroes page"] = heroes };
    }

    /// <summary>The labels that the screen shows, in the order of the hierarchy.</summary>
    private static List<(string Value, Rect Bounds)> Labels(GameDriver game)
    {
        game.Expect(Screen.Height > Screen.Width, "the lobby upright");
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        var root = game.WaitForScreen(EViewType.ViewMainInterface);
        return
        [
            .. root
                .SceneObject.GetComponentsInChildren<Text>()
                .Where(label => label.Enabled && label.SceneObject.ActiveInHierarchy && label.Value.Length > 0)
                .Select(label => (label.Value, Bounds: GameDriver.BoundsOf(label.RectTransform)))
                .Where(label => label.Bounds.Overlaps(screen)),
        ];
    }

    // A button that beats to draw the eye is a point or two larger from one moment to the next.
    private static bool IsNear(Rect before, Rect after) =>
        Vector2.Distance(before.Min, after.Min) < Tolerance && Vector2.Distance(before.Max, after.Max) < Tolerance;
}
