namespace Kelm.Playtest;

/// <summary>
/// A new player's ranked battle, upright from start to end, in which the hints of the first battles are on: the player
/// fights, presses the invasion key before the crystals are full and spends its points, and a shot every 10 s must
/// read clean: one hint at a time, none over the own hero or a control.
/// </summary>
internal sealed class BattleHintsScenario : Scenario
{
    private const double LongestBattle = 600;
    private const double ShotSeconds = 10;

    /// <summary>The hints are watched this often between shots, as a player's eye would catch them.</summary>
    private const double LookSeconds = 1;

    public override bool RunsWithTests => false;

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        game.Tap("btnMatch");
        game.WaitForScreen(EViewType.ViewBattleStart, 120);
        game.WaitForClose(EViewType.ViewBattleStart);
        game.Expect(Screen.Height > Screen.Width, "an upright battle");

        var player = new KeyboardPlayer(game);
        var (start, shots, pressedEarly) = (game.Seconds, 0, false);
        var faults = new List<string>();
        while (!KeyboardPlayer.IsOver && game.Seconds < start + LongestBattle)
        {
            var next = game.Seconds + ShotSeconds;
            while (!KeyboardPlayer.IsOver && game.Seconds < next)
            {
                var look = game.Seconds + LookSeconds;
                player.FightUntil(() => game.Seconds > look, LongestBattle);
                var seen = game.FaultsOfLook().Where(IsOfHints).ToList();
                if (faults.Count == 0 && seen.Count > 0)
                {
                    game.Shot("first-fault", settleSeconds: 0);
                }
                faults.AddRange(seen.Select(fault => $"{game.Seconds - start:0} s: {fault}"));
            }
            if (KeyboardPlayer.IsOver)
            {
                break;
            }

            if (!pressedEarly && KeyboardPlayer.Hero.Crystal < KeyboardPlayer.Hero.MaxCrystal)
            {
                game.Key(Key.F);
                pressedEarly = true;
            }
            for (var slot = 0; slot < 3 && KeyboardPlayer.Hero.SkillPoint > 0; slot++)
            {
                player.LevelUp(slot);
            }
            game.Shot($"portrait-{++shots:00}");
        }
        game.Expect(KeyboardPlayer.IsOver, "the end of the battle");
        game.ExpectEqual("", string.Join("\n", faults.Distinct().Take(20)), "what the hints did between the shots");
        game.ExpectCleanLook();
    }

    private static bool IsOfHints(string fault) => fault.Contains("hint");
}
