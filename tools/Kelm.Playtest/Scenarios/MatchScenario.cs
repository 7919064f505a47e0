using ProtoComm;

namespace Kelm.Playtest;

/// <summary>Two ranked battles in a row, from the lobby through the settlement and "play again" back to the lobby.</summary>
internal sealed class MatchScenario : Scenario
{
    private const double LongestBattle = 600;

    private static PlayerInfo Record => PlayerSystem.Instance.GetPlayerInfo() ?? new();

    public override bool RunsWithTests => false;

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        game.Do(PrepareBattleMgr.Instance.StartBattle);
        var first = EnterBattle(game, "first");
        Settle(game, "first");
        game.ExpectEqual(1, Record.FightDataInfo.BattleInfo.TotalCount, "the battles played");

        game.Tap("btnAgain");
        game.WaitForState(EGameState.Main);
        game.WaitForClose(EViewType.ViewLoading);
        game.Do(PrepareBattleMgr.Instance.StartBattle);
        game.Expect(EnterBattle(game, "second") != first, "playing again starts another battle");
        Settle(game, "second");

        game.Tap("btnExit");
        game.WaitForState(EGameState.Main);
        game.WaitForClose(EViewType.ViewLoading);
        game.Shot("lobby");
        game.ExpectEqual(2, Record.FightDataInfo.BattleInfo.TotalCount, "the battles played");
        game.Expect(PlayerSystem.Instance.MatchSystem?.IsMatching == false, "leaving starts no search");
    }

    private static ulong EnterBattle(GameDriver game, string name)
    {
        game.WaitForScreen(EViewType.ViewMatchSucessCountdown, 60);
        game.Shot($"{name}-found");
        game.WaitForScreen(EViewType.ViewBattleLoading);
        game.Shot($"{name}-loading", settleSeconds: 0.1);
        game.WaitForScreen(EViewType.ViewBattleStartTips);
        game.Shot($"{name}-tips");
        game.WaitForScreen(EViewType.ViewBattleStart);
        game.Shot($"{name}-start", settleSeconds: 0.4);
        game.WaitForClose(EViewType.ViewBattleStart);
        return BattleSystem.Instance.GetBattleData()?.BattleUid ?? 0;
    }

    private static void Settle(GameDriver game, string name)
    {
        game.WaitForScreen(EViewType.ViewBattleAIContolTips, 60);
        game.Shot($"{name}-idle");
        game.WaitForScreen(EViewType.ViewScoreSettlement, LongestBattle);
        game.Shot($"{name}-score", settleSeconds: 2.5);
        game.Tap("score_settlement/btnClose");
        game.WaitForScreen(EViewType.ViewSettlement);
        game.Shot($"{name}-settlement");
        game.ExpectEqual(3, game.FindAll("settlement_hero_item").Count, "the heroes on the result page");
    }
}
