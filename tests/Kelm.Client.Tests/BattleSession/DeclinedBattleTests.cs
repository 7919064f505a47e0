using Kelm.LocalServer;
using Kelm.Playtest;
using ProtoPkg;

namespace Kelm.Client.Tests;

/// <summary>
/// A battle that the game will not play, as a server shapes what comes of it: a match that comes of a search the player
/// was told had failed, a leave that is lost or refused on its way, and a start that answers each leave.
/// </summary>
public sealed class DeclinedBattleTests : IDisposable
{
    // A hero id far past every table's.
    private const int UnknownHero = 987_654;

    private readonly GameDriver mGame;
    private readonly List<ulong> mLeaves = [];
    private readonly List<string?> mNotices = [];
    private readonly CoreEventHandler mOnConfirm;
    private MeddlingNetwork? mLatest;

    public DeclinedBattleTests()
    {
        mGame = new(new() { ClientNetwork = network => mLatest = new(network) });
        mOnConfirm = e => mNotices.Add(e.string2);
        EventMgr.Instance.Register(EEventType.CreateConfirm, mOnConfirm);
    }

    private MeddlingNetwork Meddler => mLatest ?? throw new InvalidOperationException("The game made no network.");
    private int GamePort => mGame.Local.Server.GamePort;
    private static string Failed => LanMgr.Instance.Format("battle_failed");
    private static string InBattle => LanMgr.Instance.Format("error_team_in_battle");

    public void Dispose()
    {
        EventMgr.Instance.Unregister(EEventType.CreateConfirm, mOnConfirm);
        mGame.Dispose();
    }

    [Fact]
    public void A_match_of_a_search_the_player_was_told_had_failed_is_declined_in_the_words_of_the_withdrawal()
    {
        mGame.SignIn();
        mGame.WaitForScreen(EViewType.ViewMainInterface);
        // The server takes the search at once and matches it soon, but its answer and its match come long after the
        // player was told: by then the match is made, and the server refuses to cancel the search.
        var isLate = true;
        ulong matched = 0;
        Meddler.HoldBack = (port, message) =>
        {
            if (port != GamePort || message.CsBody is not { } body)
            {
                return null;
            }

            matched = body.MakeMatchNtf?.MatchInfo?.BattleUid ?? matched;
            return body.MakeMatchRsp is not null || body.MakeMatchNtf is not null ? () => !isLate : null;
        };
        Meddler.RewriteSent = CountLeaves;
        var wasFound = false;
        mGame.FrameEnded += () => wasFound |= mGame.IsOpen(EViewType.ViewMatchSucessCountdown);

        mGame.Tap("btnMatch");
        mGame.WaitForText(LanMgr.Instance.Format("net_no_reply"), 15);
        mGame.Wait(1);
        Assert.Equal(0, mGame.CountText(LanMgr.Instance.Format("error_not_matching")));
        Assert.NotEqual(0UL, matched);

        isLate = false;
        mGame.Wait(15);
        Assert.False(wasFound);
        Assert.Equal(EBattleState.Non, MatchBattleSystem.Instance.State);
        Assert.Contains(matched, mLeaves);
        Assert.DoesNotContain(Failed, mNotices);

        // The battle has let the player go: the next search runs.
        mGame.Tap("btnMatch");
        mGame.WaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching == true, "the search", 5);
        Assert.Equal(0, mGame.CountText(InBattle));
        mGame.ExpectNoErrors();
    }

    [Fact]
    public void A_search_made_again_after_one_that_did_not_answer_becomes_a_battle_when_the_first_answers_late()
    {
        mGame.SignIn();
        mGame.WaitForScreen(EViewType.ViewMainInterface);
        // The server takes the first search and runs it, but its answer, its news and its match come late: the news
        // while the player's second press stands, the answer after it.
        var (isNewsLate, isAnswerLate, isMatchLate) = (true, true, true);
        var answers = 0;
        Meddler.HoldBack = (port, message) =>
            port != GamePort || message.CsBody is not { } body ? null
            : body.MakeMatchRsp is not null && ++answers == 1 ? () => !isAnswerLate
            : body.PrepareMatchNtf is not null ? () => !isNewsLate
            : body.MakeMatchNtf is not null ? () => !isMatchLate
            : null;
        var callOffs = 0;
        Meddler.RewriteSent = (port, message) =>
        {
            callOffs += port == GamePort && message.CsBody?.CancelMatchReq is not null ? 1 : 0;
            return message;
        };
        var wasFound = false;
        mGame.FrameEnded += () => wasFound |= mGame.IsOpen(EViewType.ViewMatchSucessCountdown);

        mGame.Tap("btnMatch");
        mGame.WaitForText(LanMgr.Instance.Format("net_no_reply"), 15);
        mGame.WaitUntil(() => mGame.Find("btnMatch") is not null, "the lobby");
        mGame.Tap("btnMatch");
        mGame.Wait(1);

        isNewsLate = false;
        mGame.WaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching == true, "the first search's news", 5);
        isAnswerLate = false;
        mGame.Wait(2);
        Assert.Equal(0, callOffs);
        isMatchLate = false;
        mGame.WaitUntil(() => wasFound || MatchBattleSystem.Instance.State != EBattleState.Non, "the battle", 15);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_leave_that_is_lost_or_refused_the_match_button_searches_again_within_seconds(bool isRefused)
    {
        PutAwayTheNoticeWithItsFirstLeaveLostOrRefused(isRefused);
        var confirmed = mGame.Seconds;

        // A player presses the button until it searches; the server would hold her for the battle's length.
        var patience = ServerRules.UnplayedBattleWait.TotalSeconds / 10;
        var isSearching = () => PlayerSystem.Instance.MatchSystem?.IsMatching == true;
        while (!isSearching() && mGame.Seconds - confirmed < patience)
        {
            mGame.WaitUntil(() => mGame.Find("btnMatch") is not null && mGame.CountText(InBattle) == 0, "the lobby");
            mGame.Tap("btnMatch");
            mGame.TryWaitUntil(() => isSearching() || mGame.CountText(InBattle) > 0, 3);
        }

        Assert.True(isSearching(), $"No search {mGame.Seconds - confirmed:0.0} s after the notice was put away.");
        Assert.True(mLeaves.Count >= 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_press_after_the_notice_searches_while_the_leave_is_still_lost_or_refused(bool isRefused)
    {
        // The game would send the lost or refused leave again only after its pause.
        PutAwayTheNoticeWithItsFirstLeaveLostOrRefused(isRefused);
        var wasRefused = false;
        mGame.FrameEnded += () => wasRefused |= mGame.CountText(InBattle) > 0;

        mGame.Tap("btnMatch");
        mGame.WaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching == true, "the search", 5);
        Assert.False(wasRefused);
        Assert.Equal(2, mLeaves.Count);
    }

    [Fact]
    public void A_press_refused_while_a_search_is_called_off_keeps_its_late_match_out_and_says_why()
    {
        mGame.SignIn();
        mGame.WaitForScreen(EViewType.ViewMainInterface);
        // The server runs the first search and matches it soon, but its answer and its match come long after the
        // player was told that it did not answer; she presses again at once, which the server refuses as she is in
        // that match by then.
        var (isAnswerLate, isMatchLate) = (true, true);
        var (answers, matches) = (0, 0);
        ulong matched = 0;
        Meddler.HoldBack = (port, message) =>
        {
            if (port != GamePort || message.CsBody is not { } body)
            {
                return null;
            }

            matched = body.MakeMatchNtf?.MatchInfo?.BattleUid ?? matched;
            return body.MakeMatchRsp is not null && ++answers == 1 ? () => !isAnswerLate
                : body.MakeMatchNtf is not null && ++matches == 1 ? () => !isMatchLate
                : null;
        };
        Meddler.RewriteSent = CountLeaves;
        var (wasRefused, wasFound) = (false, false);
        mGame.FrameEnded += () =>
        {
            wasRefused |= mGame.CountText(InBattle) > 0;
            wasFound |= mGame.IsOpen(EViewType.ViewMatchSucessCountdown);
        };

        mGame.Tap("btnMatch");
        mGame.WaitForText(LanMgr.Instance.Format("net_no_reply"), 15);
        mGame.WaitUntil(() => mGame.Find("btnMatch") is not null, "the lobby");
        mGame.Tap("btnMatch");
        mGame.WaitUntil(() => wasRefused, "the refusal", 5);

        (isAnswerLate, isMatchLate) = (false, false);
        mGame.WaitUntil(() => mLeaves.Contains(matched), "the late match's leave", 15);
        mGame.Wait(5);
        Assert.False(wasFound);
        Assert.Equal(EBattleState.Non, MatchBattleSystem.Instance.State);

        mGame.WaitUntil(() => mGame.Find("btnMatch") is not null && mGame.CountText(InBattle) == 0, "the lobby");
        mGame.Tap("btnMatch");
        mGame.WaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching == true, "the search", 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_that_answers_each_leave_is_told_once_and_costs_nothing(bool isAnotherBattle)
    {
        mGame.SignIn();
        var starts = 0;
        var isLooping = true;
        // Each answer to a leave comes as the battle's start again, or as a start of another battle.
        MakeMatchNtf? start = null;
        Meddler.Rewrite = (port, message) =>
        {
            message = Spoil(port, message);
            start = message.CsBody?.MakeMatchNtf ?? start;
            if (!isLooping || start is null || port != GamePort || message.CsBody?.BattleAgainRsp is null)
            {
                return message;
            }

            starts++;
            var again = new Msg
            {
                Head = new() { Cmd = (int)CSBody.CsBodyOneofCase.MakeMatchNtf },
                CsBody = new() { MakeMatchNtf = start.Clone() },
            };
            again.CsBody.MakeMatchNtf.MatchInfo.BattleUid += isAnotherBattle ? (ulong)starts : 0;
            return again;
        };
        Meddler.RewriteSent = CountLeaves;
        mGame.WaitForScreen(EViewType.ViewMainInterface);
        mGame.Tap("btnMatch");
        mGame.WaitForText(Failed, 30);
        mGame.AllowError("heroInfo == null");
        mLeaves.Clear();
        mGame.Wait(30);

        Assert.True(starts >= 1, "No start answered a leave.");
        Assert.Single(mNotices, Failed);
        // The game answered the loop at a pace that grows, where it did at every round trip.
        Assert.InRange(mLeaves.Count, 1, 30);
        mGame.Tap("confirm/btnConfirm");
        mGame.Wait(5);
        Assert.Equal(0, mGame.CountText(Failed));
        Assert.Equal(EBattleState.Non, MatchBattleSystem.Instance.State);

        isLooping = false;
        mGame.Tap("btnMatch");
        mGame.WaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching == true, "the search", 5);
    }

    [Fact]
    public void Starts_of_battles_the_game_never_asked_for_leave_the_battle_it_plays_as_it_was()
    {
        mGame.SignIn();
        // Each answer to a leave comes as a start of a battle that the server never made, a copy of the last start with
        // a number of its own: of the match that cannot be played at first, then of the one that the game plays.
        var isSpoiling = true;
        MakeMatchNtf? start = null;
        var madeUp = 0UL;
        Meddler.Rewrite = (port, message) =>
        {
            message = isSpoiling ? Spoil(port, message) : message;
            start = port == GamePort ? message.CsBody?.MakeMatchNtf ?? start : start;
            if (start is null || port != GamePort || message.CsBody?.BattleAgainRsp is null)
            {
                return message;
            }

            var other = new Msg
            {
                Head = new() { Cmd = (int)CSBody.CsBodyOneofCase.MakeMatchNtf },
                CsBody = new() { MakeMatchNtf = start.Clone() },
            };
            other.CsBody.MakeMatchNtf.MatchInfo.BattleUid = madeUp =
                Math.Max(madeUp, start.MatchInfo.BattleUid) + 1_000_000;
            return other;
        };
        var leaveTimes = new List<double>();
        Meddler.RewriteSent = (port, message) =>
        {
            if (port == GamePort && message.CsBody?.BattleAgainReq is { AgainFlag: false })
            {
                leaveTimes.Add(mGame.Seconds);
            }

            return CountLeaves(port, message);
        };
        mGame.WaitForScreen(EViewType.ViewMainInterface);
        mGame.Tap("btnMatch");
        mGame.WaitForText(Failed, 30);
        mGame.AllowError("heroInfo == null");
        // However many battles a server makes up, the game leaves a bounded few of them: its leaves come to an end,
        // though each of them is answered by another start, in the lobby as in a battle.
        var quiet = 2 * BattleLeaves.LastPause;
        mGame.Wait(6 * quiet);
        Assert.DoesNotContain(leaveTimes, time => time > mGame.Seconds - quiet);
        Assert.InRange(mLeaves.Distinct().Count(), 1, BattleLeaves.UnaskedBattles + 1);
        mGame.Tap("confirm/btnConfirm");

        isSpoiling = false;
        var isSearching = () => PlayerSystem.Instance.MatchSystem?.IsMatching == true;
        mGame.WaitUntil(() => mGame.Find("btnMatch") is not null, "the lobby");
        mGame.Tap("btnMatch");
        if (!mGame.TryWaitUntil(() => isSearching() || MatchBattleSystem.Instance.State != EBattleState.Non, 3))
        {
            mGame.WaitUntil(() => mGame.Find("btnMatch") is not null && mGame.CountText(InBattle) == 0, "the lobby");
            mGame.Tap("btnMatch");
        }

        mGame.WaitUntil(() => MatchBattleSystem.Instance.State == EBattleState.BattleStateFight, "the fight", 90);
        var played = MatchBattleSystem.Instance.MatchInfo!.BattleUid;
        var (returns, uids) = (0, new HashSet<ulong>());
        var wasInBattle = true;
        void Look()
        {
            var isInBattle = GameStateMgr.Instance.IsInState(EGameState.Battle);
            returns += wasInBattle && !isInBattle ? 1 : 0;
            wasInBattle = isInBattle;
            uids.Add(MatchBattleSystem.Instance.MatchInfo?.BattleUid ?? 0);
        }

        mGame.FrameEnded += Look;
        try
        {
            mGame.Wait(60);
        }
        finally
        {
            mGame.FrameEnded -= Look;
        }

        Assert.True(madeUp > played, "No start of another battle came while the game played its own.");
        Assert.Equal(0, returns);
        Assert.Equal([played], uids);
        Assert.Equal(EBattleState.BattleStateFight, MatchBattleSystem.Instance.State);
        Assert.DoesNotContain(played, mLeaves);
        mGame.Wait(3 * quiet);
        Assert.DoesNotContain(leaveTimes, time => time > mGame.Seconds - quiet);
        Assert.InRange(mLeaves.Distinct().Count(), 1, 2 * (BattleLeaves.UnaskedBattles + 1));
    }

    /// <summary>A match reaches the game with heroes that no table knows.</summary>
    private Msg Spoil(int port, Msg message)
    {
        if (port != GamePort || message.CsBody?.MakeMatchNtf?.MatchInfo is null)
        {
            return message;
        }

        var spoilt = message.Clone();
        foreach (var fighter in spoilt.CsBody.MakeMatchNtf.MatchInfo.Fighter)
        {
            fighter.PlayerInfo?.FightDataInfo?.FightHeroId = UnknownHero;
        }

        return spoilt;
    }

    // Signs in and enters the match that cannot be played, whose first leave never reaches the server or reaches it
    // naming a battle that it does not know, which it refuses; then puts away the notice.
    private void PutAwayTheNoticeWithItsFirstLeaveLostOrRefused(bool isRefused)
    {
        mGame.SignIn();
        Meddler.Rewrite = Spoil;
        Meddler.RewriteSent = (port, message) =>
        {
            CountLeaves(port, message);
            if (mLeaves.Count != 1 || message.CsBody?.BattleAgainReq is not { AgainFlag: false })
            {
                return message;
            }

            var wrong = message.Clone();
            wrong.CsBody.BattleAgainReq.BattleUid += 1_000_000;
            return isRefused ? wrong : null;
        };
        mGame.WaitForScreen(EViewType.ViewMainInterface);
        mGame.Tap("btnMatch");
        mGame.WaitForText(Failed, 30);
        mGame.AllowError("heroInfo == null");
        mGame.Tap("confirm/btnConfirm");
    }

    private Msg? CountLeaves(int port, Msg message)
    {
        if (port == GamePort && message.CsBody?.BattleAgainReq is { AgainFlag: false } leave)
        {
            mLeaves.Add(leave.BattleUid);
        }

        return message;
    }
}
