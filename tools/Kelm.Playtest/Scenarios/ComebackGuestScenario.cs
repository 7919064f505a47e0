namespace Kelm.Playtest;

/// <summary>
/// The player of <see cref="ComebackScenario"/>: starts a battle against robots and fights until it is killed; started
/// again in that battle, plays it to the end and leaves for the lobby; started outside a battle, only signs in.
/// </summary>
internal sealed class ComebackGuestScenario : ComebackPlayerScenario
{
    public const string Fighting = "fighting";
    public const string Rejoined = "rejoined";
    public const string InLobby = "in the lobby, battles played: ";

    // Far enough into the battle that its history takes a while to replay.
    private const int KillFrame = 600;

    protected override void Play(GameDriver game)
    {
        game.SignIn("Ann", seconds: DuelScenario.Patience);
        var witness = new BattleWitness();
        var isRejoining = LoginSystem.Instance.IsInBattle();
        if (!isRejoining && PlayedCount == 0)
        {
            game.Tap("btnMatch");
            DuelScenario.WaitForFight(game);
            var isRunning = new KeyboardPlayer(game).FightUntil(() => witness.Frame > KillFrame, DuelScenario.Patience);
            game.Expect(isRunning, "the battle to last until the kill");
            Console.WriteLine(Fighting);
            new KeyboardPlayer(game).FightUntil(() => false, DuelScenario.LongestBattle);
            throw new PlayException("The battle ended before the kill.");
        }
        if (isRejoining)
        {
            DuelScenario.WaitForFight(game);
            game.Expect(witness.Frame > KillFrame, "the battle to go on from where it was");
            Console.WriteLine(Rejoined);
            new KeyboardPlayer(game).FightUntil(() => false, DuelScenario.LongestBattle);
            game.WaitForScreen(EViewType.ViewScoreSettlement, DuelScenario.Patience);
            game.Shot("score", settleSeconds: 2.5);
            game.Tap("score_settlement/btnClose");
            game.WaitForScreen(EViewType.ViewSettlement);
            // Back in a battle that robots had played on for the player: the robot team-mates have no say in another
            // battle, so only the player's own vote shows, still open.
            game.TryWaitUntil(() => game.FindAll("battleAgainStateWaitting").Count == 1, 5);
            game.Shot("settlement");
            game.ExpectEqual(1, game.FindAll("battleAgainStateNode").Count, "the votes on the page");
            game.ExpectEqual(1, game.FindAll("battleAgainStateWaitting").Count, "the team-mates still deciding");
            game.ExpectEqual(0, game.FindAll("battleAgainStateLeave").Count, "the team-mates shown as left");
            game.Tap("btnExit");
            game.WaitForState(EGameState.Main);
            game.WaitForClose(EViewType.ViewLoading);
        }
        Console.WriteLine(InLobby + PlayedCount);
    }

    private static int PlayedCount => PlayerSystem.Instance.GetPlayerInfo()?.FightDataInfo.BattleInfo.TotalCount ?? 0;
}
