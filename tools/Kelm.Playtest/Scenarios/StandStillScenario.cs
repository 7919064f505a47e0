using Kelm.Data;
using RES;

namespace Kelm.Playtest;

/// <summary>
/// Ranked battles, one in each attack mode (the short form plays the automatic one only), in which the player stands
/// where the hero starts and touches nothing after READY, as the tutorial teaches: the hero fights what comes into its
/// ring, stays within that ring of where it was left, and no robot takes it before the battle is over.
/// </summary>
internal sealed class StandStillScenario : Scenario
{
    private const double LongestBattle = 1200;

    /// <summary>A minute in, the shot shows the hero still standing as the player left it.</summary>
    private const double ShotSeconds = 60;

    private const double SampleSeconds = 10;
    private const int AutomaticMode = 0;
    private static readonly string[] ModeNames = ["auto", "self", "split"];

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        foreach (var mode in game.Options.IsShort ? [AutomaticMode] : Enumerable.Range(0, ModeNames.Length))
        {
            if (mode != AutomaticMode)
            {
                LeaveSettlement(game);
            }
            game.Do(() => SendMsg.UpdateSettingReq(true, (int)SettingType.AttackMode, mode));
            PlayBattle(game, mode, ModeNames[mode]);
        }
    }

    private static void PlayBattle(GameDriver game, int mode, string name)
    {
        game.Tap("btnMatch");
        game.WaitForScreen(EViewType.ViewBattle, 60);
        game.WaitForClose(EViewType.ViewBattleStart);
        game.ExpectEqual(mode, KeyboardPlayer.Hero.AttackMode, "the attack mode that the settings hold");
        var start = game.Seconds;
        var left = KeyboardPlayer.Place;
        // The hero pursues a target only while it is inside this ring; a revived hero is left at its spawn again.
        var ring = (Table.Instance.GetHeroProp(KeyboardPlayer.Hero.HeroId)?.SearchRadius ?? 0) / 100f;
        var farthest = 0f;

        var isHandedOver = false;
        bool HasEnded() => (isHandedOver = KeyboardPlayer.Hero.IsAiControl) || KeyboardPlayer.IsOver;
        while (!game.TryWaitUntil(HasEnded, SampleSeconds) && game.Seconds - start < LongestBattle)
        {
            if (KeyboardPlayer.Hero.CurHealth <= 0)
            {
                continue;
            }
            farthest = Math.Max(farthest, (KeyboardPlayer.Place - left).Length);
            if (game.Seconds - start is >= ShotSeconds and < ShotSeconds + SampleSeconds)
            {
                game.Shot($"standing-{name}");
            }
        }
        game.Report($"battle_seconds_{name}", game.Seconds - start);
        game.Report($"farthest_from_start_{name}", farthest);
        game.Expect(!isHandedOver, $"the hero still the player's {game.Seconds - start:0} s into the battle");
        game.Expect(KeyboardPlayer.IsOver, "the end of the battle");
        game.Expect(!game.IsOpen(EViewType.ViewBattleAIContolTips), "no word of a robot playing for the player");

        var own = BattleSystem
            .Instance.SettlementDataSystem?.GetBattleStatistics()
            ?.FighterStatistics.FirstOrDefault(fighter => fighter.Uid == PlayerSystem.Instance.GetUID());
        var damage = own?.FighterBattleInfo?.SoliderDamage ?? 0;
        game.Report($"soldier_damage_{name}", damage);
        game.Expect(
            farthest <= ring,
            $"the unsteered hero within {ring:0.#} of where it was left, but it went {farthest:0.#} from there"
        );
        if (mode == AutomaticMode)
        {
            game.Expect(damage > 0, "the automatic attack to have fought");
        }
        game.WaitForScreen(EViewType.ViewScoreSettlement, 30);
    }

    private static void LeaveSettlement(GameDriver game)
    {
        game.Wait(3);
        game.Tap("score_settlement/btnClose");
        game.Tap("btnExit");
        game.WaitForState(EGameState.Main);
        game.WaitForClose(EViewType.ViewLoading);
        game.DismissAwards();
        game.Wait(5);
        game.CloseQuests();
    }
}
