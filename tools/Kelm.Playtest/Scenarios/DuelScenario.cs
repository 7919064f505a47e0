using Kelm.LocalServer;

namespace Kelm.Playtest;

/// <summary>Two processes meet over UDP, fight a whole battle by key, and agree on every frame and on the result.</summary>
internal class DuelScenario : Scenario
{
    /// <summary>Real seconds, with room for a busy machine.</summary>
    internal const double Patience = GameDriver.RealTimePatience;
    internal const double LongestBattle = 300;

    // The server's clock alone sets a battle's pace, so the clients play every frame and need not know.
    internal const int Speed = 6;
    private const int CompanySeconds = 4;
    private const int LastStretchFrames = 1200;

    /// <summary>The guest's frame hashes, in its profile.</summary>
    internal const string HashesFile = "frame-hashes.txt";

    public override bool RunsWithTests => false;

    /// <summary>Fights to the end, and gives the outcome once it is on the screen and in the player's record.</summary>
    internal static string Finish(GameDriver game, BattleWitness witness)
    {
        new KeyboardPlayer(game).FightUntil(() => false, LongestBattle);
        game.ExpectEqual(2, witness.CountPlayersSince(witness.Frame - LastStretchFrames), "the players at the end");
        game.WaitForScreen(EViewType.ViewScoreSettlement, Patience);
        game.Shot("score", settleSeconds: 2.5);
        game.ExpectEqual(
            1,
            PlayerSystem.Instance.GetPlayerInfo()?.FightDataInfo.BattleInfo.TotalCount,
            "the battles played"
        );
        // Both players commanded in the last stretch, and a client that is catching up commands nothing: one whose
        // battle the verdict stopped further back than that was not playing along.
        return witness.Testify(game, LastStretchFrames);
    }

    internal static void WaitForFight(GameDriver game) =>
        game.WaitUntil(
            () => BattleSystem.Instance.BattleTime > 0 && !UIMgr.Instance.IsShowing(EViewType.ViewBattleLoading),
            "the fight",
            Patience
        );

    protected override PlayOptions Configure(PlayOptions options) => Hurried(options);

    /// <summary>Starts the server on real sockets and a fast clock, with its waits stretched to match.</summary>
    internal static PlayOptions Hurried(PlayOptions options)
    {
        var content = ServerContent.Load();
        var matches = content.Matches with
        {
            RobotFillWait = CompanySeconds * Speed,
            LoadingTimeout = content.Matches.LoadingTimeout * Speed,
        };
        return options with
        {
            UdpServerClock = new FastClock(Speed),
            Server = options.Server with { Content = content with { Matches = matches } },
        };
    }

    protected override void Play(GameDriver game)
    {
        game.SignIn("Ann");
        game.Reach("btnMatch");

        using var first = StartGuest(game);
        first.WaitForLine(game, DuelGuestScenario.Searching, Patience);
        SignInAgainIfLost(game, "Ann");
        // A new start of the game opens a new session: the witness listens to the one that plays the battle.
        var witness = new BattleWitness();
        game.Tap("btnMatch");
        WaitForFight(game);
        using var second = Interrupt(game, witness, first);

        var guest = second ?? first;
        var outcome = Finish(game, witness);
        game.ExpectEqual(outcome, guest.WaitForLine(game, DuelGuestScenario.Outcome, Patience), "the guest's outcome");
        witness.HoldAgainst(game, FrameHashes.Load(Path.Combine(GuestProfile(game), HashesFile)), "the guest's");
        guest.ExpectSuccess(game, Patience);
    }

    /// <summary>
    /// The server shares this process and its processor: on a machine too busy to give it any for a few seconds, the
    /// lobby counts its connection lost while the guest starts, and says so over the lobby until the player signs in
    /// again from that dialog, as she does here. A dialog that stays up fails the tap that follows.
    /// </summary>
    internal static void SignInAgainIfLost(GameDriver game, string name)
    {
        if (!game.IsOpen(EViewType.ViewNetConnectDialog))
        {
            return;
        }

        game.Report("lobby_signed_in_again", 1);
        game.Tap("net_connect_dialog/Relogin");
        game.WaitForClose(EViewType.ViewNetConnectDialog);
        game.SignIn(name);
        game.Reach("btnMatch");
    }

    /// <returns>The process that takes the guest's place, if any.</returns>
    protected virtual GuestProcess? Interrupt(GameDriver game, BattleWitness witness, GuestProcess guest) => null;

    protected static GuestProcess StartGuest(GameDriver game) => new(game, new DuelGuestScenario(), GuestProfile(game));

    private static string GuestProfile(GameDriver game) => Path.Combine(game.Profile, "guest");
}
