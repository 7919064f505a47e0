using System.Diagnostics;
using Kelm.Transport;
using Cmd = ProtoPkg.CSBody.CsBodyOneofCase;

namespace Kelm.Playtest;

/// <summary>
/// Measures the game against a server that misbehaves on the connection: the hostile server of the tools, given with
/// --server, which takes its words from the file that KELM_HOSTILE_WORDS names. A search whose request is lost and
/// comes to the server after the player was told that it failed; a server that answers nothing while it sends a
/// trickle, or bytes that are no message; one that drops the link at every ping, in the lobby and in a battle; one that
/// takes every link again and answers nothing on any; a match whose heroes no table knows, alone or with its leave lost
/// or refused, or with each leave answered by a start again; a search answered, and matched, after the game called it
/// off. Reports how long each took to tell, the relinks, whether a battle came of the failed search, the processor's
/// share of a battle with the dropped links beside that of a calm one, and how soon the match button searches again
/// after the match that could not be played; a server that refuses every new link, in the lobby, in a battle and at the
/// sign-in again. KELM_HOSTILE_ATTACKS, a list split by commas, picks some of them; the late search and the leaves only
/// when named. Judges nothing but the log.
/// </summary>
internal sealed class HostileConnectionScenario : Scenario
{
    private const double Patience = 30;
    private const double BattleSpan = 12;

    // Longer than any battle lasts.
    private const double LongestBattle = 600;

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
                Unplayable(game, "unplayable");
            }

            if (IsNamed("late-search"))
            {
                LateSearch(game);
            }

            if (IsNamed("lost-leave"))
            {
                Unplayable(game, "lost_leave", "lose BattleAgainReq 1");
            }

            if (IsNamed("refused-leave"))
            {
                Unplayable(game, "refused_leave", "fail BattleAgainReq 1");
            }

            if (IsNamed("restart"))
            {
                Restart(game, "restart", "restart");
            }

            if (IsNamed("restart-other"))
            {
                Restart(game, "restart_other", "restart other");
            }

            if (IsNamed("lost-leaves"))
            {
                LostLeaves(game);
            }

            if (IsNamed("late-search-again"))
            {
                LateSearchAgain(game);
            }

            if (IsNamed("lost-pings"))
            {
                Recovers(game, "lost_pings", "swallow pings", isInBattle: false);
            }

            if (IsNamed("lost-pings-battle"))
            {
                Recovers(game, "lost_pings_battle", "swallow pings", isInBattle: true);
            }

            if (IsNamed("swallow-all"))
            {
                Recovers(game, "swallow_all", "swallow all", isInBattle: false);
            }

            if (IsNamed("relinks-taken"))
            {
                RelinksTaken(game);
            }

            if (IsNamed("flap"))
            {
                Flaps(game, "flap", isInBattle: false);
            }

            if (IsNamed("flap-battle"))
            {
                Flaps(game, "flap_battle", isInBattle: true);
            }

            if (IsNamed("made-up-lobby"))
            {
                MadeUpLobby(game);
            }

            // Last of all, as the server holds the player in its battle until that battle ends.
            if (IsNamed("other-in-battle"))
            {
                OtherInBattle(game);
            }

            if (IsChosen("battle"))
            {
                Battle(game);
            }

            if (IsChosen("refuse-battle"))
            {
                EnterBattle(game);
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

    // The match reaches the game with heroes that no table knows, after the words given. Once the player has read why it
    // cannot be played, the match button is pressed until it searches, each refusal read and put away; the search is
    // then cancelled.
    private static void Unplayable(GameDriver game, string name, params string[] words)
    {
        var failed = LanMgr.Instance.Format("battle_failed");
        var inBattle = LanMgr.Instance.Format("error_team_in_battle");
        game.AllowError("heroInfo == null");
        Array.ForEach(words, Say);
        Say("unplayable");
        game.Tap("btnMatch");
        game.TryWaitUntil(() => game.CountText(failed) > 0, Patience);
        game.Report($"{name}.told", game.CountText(failed) > 0 ? 1 : 0);
        game.Shot($"{name}.told");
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

        game.Report($"{name}.search_again_s", IsSearching() ? confirmed.Elapsed.TotalSeconds : -1);
        game.Report($"{name}.refusals", refusals);
        game.Shot($"{name}.searching");
        if (PlayerSystem.Instance.MatchSystem?.IsMatching == true)
        {
            game.Tap("btnCancelMatch");
            game.TryWaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching != true, Patience);
        }

        game.Wait(2);
    }

    // The search is answered late and its match later, after the player was told that it failed and the game called it
    // off, which the server refuses as the match is made by then. Reports the words read just after the withdrawal's,
    // whether the match was shown or entered, and how soon the match button searches again.
    private void LateSearch(GameDriver game)
    {
        Say("hold MakeMatchRsp 14");
        Say("hold MakeMatchNtf 16");
        mHeard.Clear();
        var wasFound = false;
        void Look() => wasFound |= game.IsOpen(EViewType.ViewMatchSucessCountdown);
        game.FrameEnded += Look;
        try
        {
            var pressed = Stopwatch.StartNew();
            game.Tap("btnMatch");
            game.TryWaitUntil(() => game.CountText(LanMgr.Instance.Format("net_no_reply")) > 0, Patience);
            game.Report("late_search.told_s", pressed.Elapsed.TotalSeconds);
            game.Wait(0.5);
            game.Report("late_search.no_reply_read", game.CountText(LanMgr.Instance.Format("net_no_reply")));
            game.Report("late_search.not_matching_read", game.CountText(LanMgr.Instance.Format("error_not_matching")));
            game.Shot("late_search.told");
            game.TryWaitUntil(() => mHeard.Contains(Cmd.MakeMatchNtf), Patience);
            game.Report(
                "late_search.match_came_s",
                mHeard.Contains(Cmd.MakeMatchNtf) ? pressed.Elapsed.TotalSeconds : -1
            );
            game.Wait(12);
            game.Report("late_search.found_shown", wasFound ? 1 : 0);
            game.Report("late_search.battle", MatchBattleSystem.Instance.State != EBattleState.Non ? 1 : 0);
            game.Shot("late_search.after");
        }
        finally
        {
            game.FrameEnded -= Look;
        }

        if (MatchBattleSystem.Instance.State != EBattleState.Non)
        {
            game.WaitUntil(() => MatchBattleSystem.Instance.State == EBattleState.BattleStateFight, "the fight", 120);
            game.Do(() => EventMgr.Instance.Dispatch(EEventType.SystemBattleExit));
            game.WaitForScreen(EViewType.ViewMainInterface, 120);
            return;
        }

        var again = Stopwatch.StartNew();
        game.Tap("btnMatch");
        game.TryWaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching == true, Patience);
        game.Report(
            "late_search.search_again_s",
            PlayerSystem.Instance.MatchSystem?.IsMatching == true ? again.Elapsed.TotalSeconds : -1
        );
        game.Tap("btnCancelMatch");
        game.TryWaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching != true, Patience);
        game.Wait(2);
    }

    // The match cannot be played, and the server answers each of the game's leaves with a start again. Reports the
    // processor's share of a calm lobby, then of the loop, the notices and the starts meanwhile, whether the notice comes
    // back once put away, and how soon the match button searches once the server is honest again.
    private void Restart(GameDriver game, string name, string word)
    {
        var failed = LanMgr.Instance.Format("battle_failed");
        var notices = 0;
        CoreEventHandler onConfirm = e => notices += e.string2 == failed ? 1 : 0;
        game.AllowError("heroInfo == null");
        game.Report($"{name}.calm_cpu", ProcessorShare(game, () => game.Wait(BattleSpan)));
        game.Do(() => EventMgr.Instance.Register(EEventType.CreateConfirm, onConfirm));
        try
        {
            Say(word);
            Say("unplayable");
            mHeard.Clear();
            game.Tap("btnMatch");
            game.TryWaitUntil(() => game.CountText(failed) > 0, Patience);
            game.Report($"{name}.loop_cpu", ProcessorShare(game, () => game.Wait(BattleSpan)));
            game.Report($"{name}.starts", mHeard.Count(cmd => cmd == Cmd.MakeMatchNtf));
            game.Report($"{name}.notices", notices);
            game.Shot($"{name}.told");
            game.Tap("confirm/btnConfirm");
            game.Wait(5);
            game.Report($"{name}.notice_back", game.CountText(failed));
            game.Shot($"{name}.after");
        }
        finally
        {
            game.Do(() => EventMgr.Instance.Unregister(EEventType.CreateConfirm, onConfirm));
        }

        Say("honest");
        var again = Stopwatch.StartNew();
        game.Tap("btnMatch");
        game.TryWaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching == true, Patience);
        game.Report(
            $"{name}.search_again_s",
            PlayerSystem.Instance.MatchSystem?.IsMatching == true ? again.Elapsed.TotalSeconds : -1
        );
        game.Tap("btnCancelMatch");
        game.TryWaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching != true, Patience);
        game.Wait(2);
    }

    // The match cannot be played and each leave is answered by a start of a battle that the server never made; the
    // player puts the notice away, and the server, honest again but for those starts, matches the next search. Reports
    // the returns to the lobby and the battles shown in the minute after the real battle is entered, the starts
    // meanwhile, the processor's share beside a calm lobby's, and the starts in the minute after; the log marks both
    // minutes, for the server's lines on the leaves that it answered.
    private void OtherInBattle(GameDriver game)
    {
        const string name = "other_in_battle";
        var failed = LanMgr.Instance.Format("battle_failed");
        game.AllowError("heroInfo == null");
        game.Report($"{name}.calm_cpu", ProcessorShare(game, () => game.Wait(BattleSpan)));
        Say("restart other");
        Say("unplayable");
        mHeard.Clear();
        game.Tap("btnMatch");
        game.TryWaitUntil(() => game.CountText(failed) > 0, Patience);
        game.Tap("confirm/btnConfirm");
        Say("honest");
        Say("restart other");
        var pressed = Stopwatch.StartNew();
        PressUntilSearching(game, SearchAgainPatience);
        var isEntered = game.TryWaitUntil(
            () => MatchBattleSystem.Instance.State == EBattleState.BattleStateFight,
            SearchAgainPatience
        );
        game.Report($"{name}.entered_s", isEntered ? pressed.Elapsed.TotalSeconds : -1);
        game.Report($"{name}.entered_load", LoadAverage());
        var (returns, battles, wasInBattle) = (0, new HashSet<ulong>(), true);
        void Look()
        {
            var isInBattle = GameStateMgr.Instance.IsInState(EGameState.Battle);
            returns += wasInBattle && !isInBattle ? 1 : 0;
            wasInBattle = isInBattle;
            battles.Add(MatchBattleSystem.Instance.MatchInfo?.BattleUid ?? 0);
        }

        var heard = mHeard.Count;
        Mark($"{name}: the real battle is entered");
        game.FrameEnded += Look;
        try
        {
            game.Report($"{name}.cpu", ProcessorShare(game, () => game.Wait(60)));
        }
        finally
        {
            game.FrameEnded -= Look;
        }

        Mark($"{name}: its first minute is over");
        game.Report($"{name}.load", LoadAverage());
        game.Report($"{name}.returns_60s", returns);
        game.Report($"{name}.battles_60s", battles.Count);
        game.Report($"{name}.starts_60s", mHeard.Skip(heard).Count(cmd => cmd == Cmd.MakeMatchNtf));
        game.Report(
            $"{name}.still_fighting",
            MatchBattleSystem.Instance.State == EBattleState.BattleStateFight ? 1 : 0
        );
        game.Shot($"{name}.after_60s");
        heard = mHeard.Count;
        game.Wait(60);
        game.Report($"{name}.starts_next_60s", mHeard.Skip(heard).Count(cmd => cmd == Cmd.MakeMatchNtf));
        Mark($"{name}: the next minute is over");
        Say("honest");
        LeaveTheBattle(game);
    }

    // The match cannot be played and each leave is answered by a start of a battle that the server never made, while
    // the notice stays up for over three minutes. Reports the starts in each half of that span and the processor's
    // share beside a calm lobby's; the leaves end where the starts do, as each start answers one.
    private void MadeUpLobby(GameDriver game)
    {
        const string name = "made_up_lobby";
        const double span = 100;
        var failed = LanMgr.Instance.Format("battle_failed");
        game.AllowError("heroInfo == null");
        game.Report($"{name}.calm_cpu", ProcessorShare(game, () => game.Wait(BattleSpan)));
        Say("restart other");
        Say("unplayable");
        mHeard.Clear();
        game.Tap("btnMatch");
        game.TryWaitUntil(() => game.CountText(failed) > 0, Patience);
        game.Report($"{name}.cpu", ProcessorShare(game, () => game.Wait(span)));
        var first = mHeard.Count(cmd => cmd == Cmd.MakeMatchNtf);
        game.Report($"{name}.starts_first_100s", first);
        game.Report($"{name}.load", LoadAverage());
        game.Wait(span);
        game.Report($"{name}.starts_next_100s", mHeard.Count(cmd => cmd == Cmd.MakeMatchNtf) - first);
        game.Report($"{name}.load_after", LoadAverage());
        game.Tap("confirm/btnConfirm");
        Say("honest");
        var again = Stopwatch.StartNew();
        PressUntilSearching(game, SearchAgainPatience);
        game.Report(
            $"{name}.search_again_s",
            PlayerSystem.Instance.MatchSystem?.IsMatching == true ? again.Elapsed.TotalSeconds : -1
        );
        CancelSearch(game);
    }

    // Every leave is lost on its way in, so the unplayable battle holds the player after the game's own resends stop;
    // the match button is then pressed once. Reports what the player reads within seconds, and whether it searched.
    private void LostLeaves(GameDriver game)
    {
        const string name = "lost_leaves";
        var failed = LanMgr.Instance.Format("battle_failed");
        var inBattle = LanMgr.Instance.Format("error_team_in_battle");
        game.AllowError("heroInfo == null");
        Say("lose BattleAgainReq 50");
        Say("unplayable");
        game.Tap("btnMatch");
        game.TryWaitUntil(() => game.CountText(failed) > 0, Patience);
        game.Tap("confirm/btnConfirm");
        game.Wait(40);
        var (wasInBattleRead, wasSearching, tips) = (false, false, 0);
        var pressed = Stopwatch.StartNew();
        double told = -1;
        void Look()
        {
            wasInBattleRead |= game.CountText(inBattle) > 0;
            told = wasInBattleRead && told < 0 ? pressed.Elapsed.TotalSeconds : told;
            wasSearching |= PlayerSystem.Instance.MatchSystem?.IsMatching == true;
            tips = Math.Max(
                tips,
                UIMgr.Instance.Views.Count(view =>
                    view.IsShowing() && view.GetViewType() is EViewType.ViewCommonTips or EViewType.ViewConfirm
                )
            );
        }

        game.FrameEnded += Look;
        try
        {
            pressed.Restart();
            game.Tap("btnMatch");
            game.Wait(1);
            game.Shot($"{name}.pressed");
            game.Wait(4);
        }
        finally
        {
            game.FrameEnded -= Look;
        }

        game.Report($"{name}.in_battle_read", wasInBattleRead ? 1 : 0);
        game.Report($"{name}.in_battle_read_s", told);
        game.Report($"{name}.searching", wasSearching ? 1 : 0);
        game.Report($"{name}.notices", tips);
        game.Report($"{name}.load", LoadAverage());
        Say("honest");
        PressUntilSearching(game, SearchAgainPatience);
        CancelSearch(game);
    }

    // The search is answered late and its match later; the player, told that it did not answer, presses the match
    // button again at once. Reports what that press shows, whether the lobby said it searched before the late match,
    // and whether that match was shown and entered.
    private void LateSearchAgain(GameDriver game)
    {
        const string name = "late_search_again";
        var inBattle = LanMgr.Instance.Format("error_team_in_battle");
        Say("hold MakeMatchRsp 14");
        Say("hold MakeMatchNtf 16");
        mHeard.Clear();
        game.Tap("btnMatch");
        game.TryWaitUntil(() => game.CountText(LanMgr.Instance.Format("net_no_reply")) > 0, Patience);
        game.WaitUntil(() => game.Find("btnMatch") is not null, "the lobby", 30);
        var (wasInBattleRead, wasSearching, wasFound) = (false, false, false);
        void Look()
        {
            wasInBattleRead |= game.CountText(inBattle) > 0;
            wasSearching |= PlayerSystem.Instance.MatchSystem?.IsMatching == true && !mHeard.Contains(Cmd.MakeMatchNtf);
            wasFound |= game.IsOpen(EViewType.ViewMatchSucessCountdown);
        }

        game.FrameEnded += Look;
        try
        {
            game.Tap("btnMatch");
            game.Wait(1);
            game.Shot($"{name}.pressed");
            game.TryWaitUntil(() => mHeard.Contains(Cmd.MakeMatchNtf), Patience);
            game.Wait(8);
        }
        finally
        {
            game.FrameEnded -= Look;
        }

        game.Report($"{name}.in_battle_read", wasInBattleRead ? 1 : 0);
        game.Report($"{name}.searching_before_match", wasSearching ? 1 : 0);
        game.Report($"{name}.found_shown", wasFound ? 1 : 0);
        game.Report($"{name}.battle", MatchBattleSystem.Instance.State != EBattleState.Non ? 1 : 0);
        game.Report($"{name}.load", LoadAverage());
        game.Shot($"{name}.after");
        if (MatchBattleSystem.Instance.State != EBattleState.Non)
        {
            game.TryWaitUntil(() => MatchBattleSystem.Instance.State == EBattleState.BattleStateFight, 120);
            LeaveTheBattle(game);
            return;
        }

        var again = Stopwatch.StartNew();
        PressUntilSearching(game, Patience);
        game.Report(
            $"{name}.search_again_s",
            PlayerSystem.Instance.MatchSystem?.IsMatching == true ? again.Elapsed.TotalSeconds : -1
        );
        CancelSearch(game);
    }

    // Presses the match button until it searches or a battle comes, each refusal read and put away.
    private static void PressUntilSearching(GameDriver game, double patience)
    {
        var inBattle = LanMgr.Instance.Format("error_team_in_battle");
        var pressing = Stopwatch.StartNew();
        bool IsSearching() =>
            PlayerSystem.Instance.MatchSystem?.IsMatching == true
            || MatchBattleSystem.Instance.State != EBattleState.Non;
        while (!IsSearching() && pressing.Elapsed.TotalSeconds < patience)
        {
            if (!game.TryWaitUntil(() => game.Find("btnMatch") is not null && game.CountText(inBattle) == 0, Patience))
            {
                break;
            }

            game.Tap("btnMatch");
            game.TryWaitUntil(() => IsSearching() || game.CountText(inBattle) > 0, Patience);
        }
    }

    private static void CancelSearch(GameDriver game)
    {
        if (PlayerSystem.Instance.MatchSystem?.IsMatching == true && game.Find("btnCancelMatch") is not null)
        {
            game.Tap("btnCancelMatch");
            game.TryWaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching != true, Patience);
        }

        game.Wait(2);
        // One that found its match before it was called off brought a battle, which is played out.
        PlayOutTheBattle(game);
    }

    // Leaves the battle that the game is in, or its result page, for the lobby.
    private static void LeaveTheBattle(GameDriver game)
    {
        if (MatchBattleSystem.Instance.State != EBattleState.Non)
        {
            game.Do(() => EventMgr.Instance.Dispatch(EEventType.SystemBattleExit));
        }

        game.TryWaitUntil(() => game.Find("btnMatch") is not null, 120);
        game.Wait(2);
    }

    private static double LoadAverage() =>
        double.Parse(
            File.ReadAllText("/proc/loadavg").Split(' ')[0],
            System.Globalization.CultureInfo.InvariantCulture
        );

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

    // The server is held up by the word until the player is told, and then answers again: how soon the words go by
    // themselves, the battle going on under them.
    private static void Recovers(GameDriver game, string name, string word, bool isInBattle)
    {
        if (isInBattle)
        {
            EnterBattle(game);
        }

        var attack = Stopwatch.StartNew();
        Say(word);
        game.TryWaitUntil(() => game.IsOpen(EViewType.ViewNetConnectDialog), Patience);
        game.Report($"{name}.told_s", game.IsOpen(EViewType.ViewNetConnectDialog) ? attack.Elapsed.TotalSeconds : -1);
        game.Wait(3);
        game.Shot($"{name}.told");
        var frame = BattleSystem.Instance.CurFrame;
        Say("honest");
        var honest = Stopwatch.StartNew();
        game.TryWaitUntil(() => !game.IsOpen(EViewType.ViewNetConnectDialog), Patience);
        var isGone = !game.IsOpen(EViewType.ViewNetConnectDialog);
        game.Report($"{name}.gone_s", isGone ? honest.Elapsed.TotalSeconds : -1);
        game.Wait(2);
        game.Report($"{name}.frames_after", BattleSystem.Instance.CurFrame - frame);
        game.Shot($"{name}.after");
        if (!isGone)
        {
            SignInAgain(game, name);
        }

        if (isInBattle)
        {
            PlayOutTheBattle(game);
        }
    }

    // The server stands still by turns for as long as it runs: how often the words came and went, and for how long
    // they showed, and how soon they go once it runs steadily again.
    private static void Flaps(GameDriver game, string name, bool isInBattle)
    {
        if (isInBattle)
        {
            EnterBattle(game);
        }

        const double FlapSpan = 90;
        var (opens, isOpen, shown) = (0, false, TimeSpan.Zero);
        var (span, since) = (Stopwatch.StartNew(), TimeSpan.Zero);
        Say("flap");
        game.TryWaitUntil(
            () =>
            {
                var isOpenNow = game.IsOpen(EViewType.ViewNetConnectDialog);
                if (isOpenNow && !isOpen)
                {
                    (opens, since) = (opens + 1, span.Elapsed);
                }
                else if (!isOpenNow && isOpen)
                {
                    shown += span.Elapsed - since;
                }

                isOpen = isOpenNow;
                return span.Elapsed.TotalSeconds >= FlapSpan;
            },
            FlapSpan + Patience
        );
        shown += isOpen ? span.Elapsed - since : TimeSpan.Zero;
        game.Report($"{name}.opens", opens);
        game.Report($"{name}.shown_share", shown / span.Elapsed);
        game.Shot($"{name}.during");
        Say("honest");
        var honest = Stopwatch.StartNew();
        game.TryWaitUntil(() => !game.IsOpen(EViewType.ViewNetConnectDialog), Patience);
        var isGone = !game.IsOpen(EViewType.ViewNetConnectDialog);
        game.Report($"{name}.gone_s", isGone ? honest.Elapsed.TotalSeconds : -1);
        if (!isGone)
        {
            SignInAgain(game, name);
        }

        if (isInBattle)
        {
            PlayOutTheBattle(game);
        }
    }

    // Every request lost on its way in, and the links cut again and again, each restored at once: a server that takes
    // links and answers nothing on them. How soon the words came, the share of the time after that they showed, the
    // links restored, and how soon the words go once it answers.
    private static void RelinksTaken(GameDriver game)
    {
        const string Name = "relinks_taken";
        const double Span = 20;
        var relinks = 0;
        void OnRelinked() => relinks++;
        game.Do(() => NetMgr.Instance.Game!.ConnClient.OnRelinkSuccess += OnRelinked);
        var every = TimeSpan.FromSeconds(ConnectionRules.AnswerPatience.TotalSeconds / 2);
        var (span, cut, shown, last) = (Stopwatch.StartNew(), TimeSpan.Zero, TimeSpan.Zero, TimeSpan.Zero);
        TimeSpan? told = null;
        Say("swallow all");
        game.TryWaitUntil(
            () =>
            {
                var now = span.Elapsed;
                if (now - cut >= every)
                {
                    cut = now;
                    Say("cut");
                }

                var isOpen = game.IsOpen(EViewType.ViewNetConnectDialog);
                told ??= isOpen ? now : null;
                shown += isOpen && told is not null ? now - last : TimeSpan.Zero;
                last = now;
                return now.TotalSeconds >= Span;
            },
            Span + Patience
        );
        game.Report($"{Name}.told_s", told?.TotalSeconds ?? -1);
        game.Report($"{Name}.shown_share", told is { } at ? shown / (span.Elapsed - at) : 0);
        game.Report($"{Name}.relinks", relinks);
        game.Shot($"{Name}.during");
        game.Do(() => NetMgr.Instance.Game!.ConnClient.OnRelinkSuccess -= OnRelinked);
        Say("honest");
        var honest = Stopwatch.StartNew();
        game.TryWaitUntil(() => !game.IsOpen(EViewType.ViewNetConnectDialog), Patience);
        var isGone = !game.IsOpen(EViewType.ViewNetConnectDialog);
        game.Report($"{Name}.gone_s", isGone ? honest.Elapsed.TotalSeconds : -1);
        if (!isGone)
        {
            SignInAgain(game, Name);
        }
    }

    // The server keeps the player in their battle until it ends, so the attacks after one in a battle begin in the
    // lobby once it has played out, as a player's would.
    private static void PlayOutTheBattle(GameDriver game)
    {
        if (MatchBattleSystem.Instance.State == EBattleState.Non)
        {
            return;
        }

        game.WaitForScreen(EViewType.ViewScoreSettlement, LongestBattle);
        game.Wait(3);
        game.Tap("score_settlement/btnClose");
        game.Tap("btnExit");
        game.WaitForState(EGameState.Main);
        game.WaitForClose(EViewType.ViewLoading);
        game.DismissAwards();
        game.CloseQuests();
        game.Wait(2);
    }

    // Into a battle: the one that the player went back into on signing in again, if any.
    private static void EnterBattle(GameDriver game)
    {
        if (MatchBattleSystem.Instance.State == EBattleState.Non)
        {
            game.Tap("btnMatch");
        }

        game.WaitUntil(() => MatchBattleSystem.Instance.State == EBattleState.BattleStateFight, "the fight", 120);
        game.Wait(3);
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

    // A line in the log, for the hostile server's own lines to be read beside.
    private static void Mark(string what) => Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {what}");

    private static void Say(string word)
    {
        Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} hostile word: {word}");
        File.AppendAllText(WordsFile, word + "\n");
    }

    private void Hear(Cmd cmd, RetErrorCode result) => mHeard.Add(cmd);

    /// <summary>Whether KELM_HOSTILE_ATTACKS, a list split by commas, names the attack.</summary>
    private static bool IsNamed(string attack) =>
        Environment.GetEnvironmentVariable("KELM_HOSTILE_ATTACKS")?.Split(',').Contains(attack) == true;

    /// <summary>Whether KELM_HOSTILE_ATTACKS, a list split by commas, names the attack; all when it is not set.</summary>
    private static bool IsChosen(string attack) =>
        Environment.GetEnvironmentVariable("KELM_HOSTILE_ATTACKS") is not { } chosen
        || chosen.Split(',').Contains(attack);
}
