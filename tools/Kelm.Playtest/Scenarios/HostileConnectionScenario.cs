using System.Diagnostics;
using Cmd = ProtoPkg.CSBody.CsBodyOneofCase;

namespace Kelm.Playtest;

/// <summary>
/// Measures the game against a server that misbehaves on the connection: the hostile server of the tools, given with
/// --server, which takes its words from the file that KELM_HOSTILE_WORDS names. A search whose request is lost and
/// comes to the server after the player was told that it failed; a server that answers nothing while it sends a
/// trickle, or bytes that are no message; one that drops the link at every ping, in the lobby and in a battle; a match
/// whose heroes no table knows. Reports how long each took to tell, the relinks, whether a battle came of the failed
/// search, the processor's share of a battle with the dropped links beside that of a calm one, and how soon the match
/// button searches again after the match that could not be played; a server that refuses every new link, in the lobby,
/// in a battle and at the sign-in again. KELM_HOSTILE_ATTACKS, a list split by commas, picks some of them. Judges
/// nothing but the log.
/// </summary>
internal sealed class HostileConnectionScenario : Scenario
{
    private const double Patience = 30;
    private const double BattleSpan = 12;

    // Past the time in which the server gives up a battle that nobody joins.
    private const double SearchAgainPatience = 240;

    private readonly List<Cmd> mHeard = [];

    public override bool RunsWithTests => false;

    private static string WordsFile =>
        Environment.GetEnvironmentVariable("KELM_HOSTILE_WORDS")
        ?? throw new PlayException("KELM_HOSTILE_WORDS names no file for the hostile server's words.");

    protected override void Play(GameDriver game)
    {
        MsgHandler.Instance.RegisterHandleMsgCallBack(Hear);
        try
        {
            game.SignIn($"Linker{Environment.ProcessId % 100000}");
            game.WaitForScreen(EViewType.ViewMainInterface);
            game.Wait(3);
            if (IsChosen("search"))
            {
                Search(game);
            }

            if (IsChosen("trickle"))
            {
                Told(game, "trickle", ["swallow all", "trickle 2"]);
            }

            if (IsChosen("garbage"))
            {
                Told(game, "garbage", ["garbage"]);
                game.AllowError("bytes that are not a message");
            }

            if (IsChosen("drop"))
            {
                Told(game, "drop", ["drop"]);
            }

            if (IsChosen("refuse"))
            {
                Refused(game, "refuse");
            }

            if (IsChosen("unplayable"))
            {
                Unplayable(game);
            }

            if (IsChosen("battle"))
            {
                Battle(game);
            }

            if (IsChosen("refuse-battle"))
            {
                game.Tap("btnMatch");
                game.WaitUntil(
                    () => MatchBattleSystem.Instance.State == EBattleState.BattleStateFight,
                    "the fight",
                    120
                );
                game.Wait(3);
                Refused(game, "refuse-battle");
            }
        }
        finally
        {
            MsgHandler.Instance.UnregisterHandleMsgCallBack(Hear);
        }
    }

    // The search's request is lost on its way in while every other is answered; after the player was told, the link is
    // cut, and the transport brings the request to the server on the next.
    private void Search(GameDriver game)
    {
        Say("swallow");
        mHeard.Clear();
        var pressed = Stopwatch.StartNew();
        game.Tap("btnMatch");
        game.TryWaitUntil(() => game.CountText(LanMgr.Instance.Format("net_no_reply")) > 0, Patience);
        game.Report("search.told_s", pressed.Elapsed.TotalSeconds);
        Say("honest");
        Say("cut");
        game.Wait(15);
        game.Report("search.relinked", NetMgr.Instance.Game?.IsConnected() == true ? 1 : 0);
        game.Report("search.matched", mHeard.Contains(Cmd.MakeMatchNtf) ? 1 : 0);
        game.Report("search.battle", MatchBattleSystem.Instance.State != EBattleState.Non ? 1 : 0);
        game.Report("search.searching", PlayerSystem.Instance.MatchSystem?.IsMatching == true ? 1 : 0);
    }

    // The match reaches the game with heroes that no table knows. Once the player has read why it cannot be played, the
    // match button is pressed until it searches, each refusal read and put away; the search is then cancelled.
    private static void Unplayable(GameDriver game)
    {
        var failed = LanMgr.Instance.Format("battle_failed");
        var inBattle = LanMgr.Instance.Format("error_team_in_battle");
        game.AllowError("heroInfo == null");
        Say("unplayable");
        game.Tap("btnMatch");
        game.TryWaitUntil(() => game.CountText(failed) > 0, Patience);
        game.Report("unplayable.told", game.CountText(failed) > 0 ? 1 : 0);
        game.Shot("unplayable.told");
        game.Tap("confirm/btnConfirm");
        var confirmed = Stopwatch.StartNew();
        var refusals = 0;
        bool IsSearching() =>
            PlayerSystem.Instance.MatchSystem?.IsMatching == true
            || MatchBattleSystem.Instance.State != EBattleState.Non;
        while (!IsSearching() && confirmed.Elapsed.TotalSeconds < SearchAgainPatience)
        {
            game.WaitUntil(() => game.Find("btnMatch") is not null && game.CountText(inBattle) == 0, "the lobby", 30);
            game.Tap("btnMatch");
            game.TryWaitUntil(() => IsSearching() || game.CountText(inBattle) > 0, Patience);
            if (!IsSearching())
            {
                refusals++;
                game.TryWaitUntil(() => game.CountText(inBattle) == 0, Patience);
            }
        }

        game.Report("unplayable.search_again_s", IsSearching() ? confirmed.Elapsed.TotalSeconds : -1);
        game.Report("unplayable.refusals", refusals);
        game.Shot("unplayable.searching");
        if (PlayerSystem.Instance.MatchSystem?.IsMatching == true)
        {
            game.Tap("btnCancelMatch");
            game.TryWaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching != true, Patience);
        }

        game.Wait(2);
    }

    private static void Told(GameDriver game, string name, string[] words)
    {
        var relinks = 0;
        void OnRelink(int count, int total) => relinks++;
        game.Do(() => NetMgr.Instance.Game!.ConnClient.OnRelink += OnRelink);
        var attack = Stopwatch.StartNew();
        Array.ForEach(words, Say);
        game.TryWaitUntil(() => game.IsOpen(EViewType.ViewNetConnectDialog), Patience);
        game.Report($"{name}.told_s", game.IsOpen(EViewType.ViewNetConnectDialog) ? attack.Elapsed.TotalSeconds : -1);
        game.Report($"{name}.relinks", relinks);
        game.Do(() => NetMgr.Instance.Game!.ConnClient.OnRelink -= OnRelink);
        SignInAgain(game, name);
    }

    private static void SignInAgain(GameDriver game, string name)
    {
        Say("honest");
        var pressed = Stopwatch.StartNew();
        game.Tap("net_connect_dialog/Relogin");
        game.WaitUntil(LoginSystem.Instance.IsLogin, "the sign-in again", 60);
        // From a battle that still runs, the player goes back into it.
        game.WaitUntil(
            () => game.IsOpen(EViewType.ViewMainInterface) || MatchBattleSystem.Instance.State != EBattleState.Non,
            "the lobby or the battle again",
            60
        );
        game.Report($"{name}.back_again_s", pressed.Elapsed.TotalSeconds);
        game.Wait(2);
    }

    // Every link dropped, and each new one ended as it comes: told within seconds, at the processor's share of a calm
    // game, and so is signing in again while the server still refuses.
    private static void Refused(GameDriver game, string name)
    {
        game.Report($"{name}.calm_cpu", ProcessorShare(game, () => game.Wait(BattleSpan)));
        var relinks = 0;
        void OnRelink(int count, int total) => relinks++;
        game.Do(() => NetMgr.Instance.Game!.ConnClient.OnRelink += OnRelink);
        game.Do(() => NetMgr.Instance.Battle!.ConnClient.OnRelink += OnRelink);
        var attack = Stopwatch.StartNew();
        double told = -1;
        game.Report($"{name}.cpu", ProcessorShare(game, () =>
            {
                Say("refuse");
                game.TryWaitUntil(() => game.IsOpen(EViewType.ViewNetConnectDialog), Patience);
                told = game.IsOpen(EViewType.ViewNetConnectDialog) ? attack.Elapsed.TotalSeconds : -1;
            }));
        game.Report($"{name}.told_s", told);
        game.Report($"{name}.relinks", relinks);
        game.Shot($"{name}.told");
        if (told < 0)
        {
            Say("honest");
            return;
        }

        var pressed = Stopwatch.StartNew();
        game.Tap("net_connect_dialog/Relogin");
        game.TryWaitUntil(() => game.IsOpen(EViewType.ViewNetConnectDialog), Patience);
        game.Report(
            $"{name}.sign_in_told_s",
            game.IsOpen(EViewType.ViewNetConnectDialog) ? pressed.Elapsed.TotalSeconds : -1
        );
        game.Shot($"{name}.sign_in_told");
        game.AllowError("sign-in failed");
        if (game.IsOpen(EViewType.ViewNetConnectDialog))
        {
            SignInAgain(game, name);
        }
        else
        {
            Say("honest");
        }
    }

    // A calm span of the battle, then as long with the game's link dropped at every ping.
    private static void Battle(GameDriver game)
    {
        game.Tap("btnMatch");
        game.WaitUntil(() => MatchBattleSystem.Instance.State == EBattleState.BattleStateFight, "the fight", 120);
        game.Wait(3);
        game.Report("battle.calm_cpu", ProcessorShare(game, () => game.Wait(BattleSpan)));
        var relinks = 0;
        void OnRelink(int count, int total) => relinks++;
        game.Do(() => NetMgr.Instance.Game!.ConnClient.OnRelink += OnRelink);
        var attack = Stopwatch.StartNew();
        double told = -1;
        game.Report("battle.drop_cpu", ProcessorShare(game, () =>
            {
                Say("drop");
                game.TryWaitUntil(() => game.IsOpen(EViewType.ViewNetConnectDialog), BattleSpan);
                told = game.IsOpen(EViewType.ViewNetConnectDialog) ? attack.Elapsed.TotalSeconds : -1;
                game.Wait(Math.Max(0, BattleSpan - attack.Elapsed.TotalSeconds));
            }));
        game.Report("battle.drop_told_s", told);
        game.Report("battle.drop_relinks", relinks);
        game.Report("battle.frame", BattleSystem.Instance.CurFrame);
        if (game.IsOpen(EViewType.ViewNetConnectDialog))
        {
            SignInAgain(game, "battle");
        }
        else
        {
            Say("honest");
        }
    }

    /// <summary>The process's processor time over the wall time of the work, in percent of one processor.</summary>
    private static double ProcessorShare(GameDriver game, Action work)
    {
        var process = Process.GetCurrentProcess();
        var (before, wall) = (process.TotalProcessorTime, Stopwatch.StartNew());
        work();
        process.Refresh();
        return 100 * (process.TotalProcessorTime - before).TotalSeconds / wall.Elapsed.TotalSeconds;
    }

    private static void Say(string word)
    {
        Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} hostile word: {word}");
        File.AppendAllText(WordsFile, word + "\n");
    }

    private void Hear(Cmd cmd, RetErrorCode result) => mHeard.Add(cmd);

    /// <summary>Whether KELM_HOSTILE_ATTACKS, a list split by commas, names the attack; all when it is not set.</summary>
    private static bool IsChosen(string attack) =>
        Environment.GetEnvironmentVariable("KELM_HOSTILE_ATTACKS") is not { } chosen
        || chosen.Split(',').Contains(attack);
}
