/*
 * Plays battles over the local server and checks how the client's session handles rejoining,
 * refusals, disconnects and bad data. Tests get into a fight through StartBattle and WaitForFight,
 * then either restart the client or hand it a message or event inside mGame.Do. Outcomes are read
 * from mSession, whose State and MatchInfo tell whether a battle is on or given up, and from the
 * texts and screens shown. The session object is held across restarts, so the tests rely on
 * Restart resetting it rather than replacing it.
 */
using Kelm.Playtest;
using Kelm.Transport;
using ProtoComm;

namespace Kelm.Client.Tests;

public sealed class OnlineBattleTests : IDisposable
{
    private readonly GameDriver mGame = new();
    private readonly MatchBattleSystem mSession = MatchBattleSystem.Instance;

    public OnlineBattleTests() => mGame.SignIn();

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    public void A_restarted_client_rejoins_however_many_frames_it_missed_and_hangs_up_on_leaving(int secondsPlayed)
    {
        mGame.Do(PrepareBattleMgr.Instance.StartBattle);
        WaitForFight();
        mGame.Wait(secondsPlayed);
        // The frame reached before the restart is the mark to pass: only a battle caught up and
        // running again gets beyond it.
        var frame = BattleSystem.Instance.CurFrame;

        mGame.Restart();
        Assert.Equal(EBattleState.Non, mSession.State);
        var isCalledAgain = false;
        // The result sticks once true, so a start screen that opens and closes between two waits
        // is still remembered at the assertion.
        bool Look() => isCalledAgain |= mGame.IsOpen(EViewType.ViewBattleStart);
        mGame.WaitUntil(() => Look() | mSession.State == EBattleState.BattleStateFight, "the fight", 60);
        mGame.WaitUntil(() => Look() | BattleSystem.Instance.CurFrame > frame, "the battle to go on");
        // Three more seconds catch a start screen that opens late. Running out of time is the good
        // outcome here, so this wait does not fail the test.
        mGame.TryWaitUntil(Look, 3);

        // The call to fight belongs to the battle's start, which the player saw before leaving.
        Assert.False(isCalledAgain, "FIGHT! showed again in the battle rejoined");

        mGame.Do(() => EventMgr.Instance.Dispatch(EEventType.SystemBattleExit));
        Assert.False(NetMgr.Instance.Battle?.IsConnected());
    }

    [Fact]
    public void A_rejoined_battle_announces_none_of_what_it_ran_through_while_catching_up()
    {
        // Past the level's notices at 35 and 57 s and the boss at 85 s, and well before the next notice at 112 s.
        const int Rejoined = 90_000;
        string[] notices = ["rectTopBg", "rectMidBg", "rectBottomBg", "rectBossRefresh"];
        mGame.Do(PrepareBattleMgr.Instance.StartBattle);
        WaitForFight();
        mGame.Unseen(() => mGame.WaitUntil(() => BattleSystem.Instance.BattleTime > Rejoined, "the boss", 300));

        mGame.Restart();
        var seen = new SortedSet<string>();
        // Names are collected at each poll because a notice may be gone again before the battle is
        // back in its fight.
        void Note() => seen.UnionWith(notices.Where(name => mGame.Find(name) is not null));
        mGame.WaitUntil(
            () =>
            {
                Note();
                return mSession.State == EBattleState.BattleStateFight;
            },
            "the fight",
            60
        );
        // The condition is never true, so this polls for the full three seconds just to gather
        // names.
        mGame.TryWaitUntil(
            () =>
            {
                Note();
                return false;
            },
            3
        );

        Assert.True(seen.Count == 0, $"Notices of the battle before the rejoin showed: {string.Join(", ", seen)}");
        // The lower bound proves that the client caught up, and the upper one that the notice due
        // at 112 s cannot have been among those looked for.
        Assert.InRange(BattleSystem.Instance.BattleTime, Rejoined, 112_000);
        Note();
        // Seeing the next notice proves that these names can be found at all. Without it, the
        // empty set above would also pass if the nodes had other names.
        mGame.WaitUntil(() => notices[..3].Any(name => mGame.Find(name) is not null), "the next notice", 30);
    }

    [Theory]
    [InlineData(999, 20, "level 999")]
    [InlineData(1, 0, "frame rate")]
    [InlineData(1, 20, "heroInfo == null")]
    public void A_match_that_cannot_be_played_is_given_up(int level, int frameRate, string reason)
    {
        var match = new MatchInfo
        {
            LevelPropId = level,
            FramesPerSecond = frameRate,
            Fighter = { new FighterInfo() },
        };

        mGame.Do(() => PlayerSystem.Instance.MatchSystem?.MakeMatchNtf(match));

        Assert.Contains(mGame.UnexpectedErrors, error => error.Contains(reason));
        Assert.Null(mSession.MatchInfo);
        mGame.WaitForText(LanMgr.Instance.Format("battle_failed"));
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("closed")]
    [InlineData("reported twice")]
    public void What_the_battle_server_says_during_the_fight_leads_where_it_should(string what)
    {
        mGame.Do(PrepareBattleMgr.Instance.StartBattle);
        WaitForFight();
        var statistics = new BattleStatistics { WinTeamFlag = 1 };

        // Called directly on the client, so the server itself goes on with a healthy battle and
        // the reaction can come only from these calls.
        mGame.Do(() =>
        {
            switch (what)
            {
                case "refused":
                    mSession.ConnectBattleRsp(1);
                    break;
                case "closed":
                    EventMgr.Instance.Dispatch(EEventType.SystemBattleDisconnect, (int)DisconnectReason.ServerClose);
                    break;
                default:
                    // The second report must change nothing: the session is expected to stay in
                    // settlement rather than start it again or fail.
                    mSession.BattleReportNtf(statistics);
                    mSession.BattleReportNtf(statistics);
                    break;
            }
        });

        // A refusal sends the player to the lobby, while a closed connection only asks whether to
        // leave and keeps the fight state until answered.
        switch (what)
        {
            case "refused":
                mGame.WaitForScreen(EViewType.ViewMainInterface);
                Assert.Equal(EBattleState.Non, mSession.State);
                break;
            case "closed":
                mGame.WaitForText(LanMgr.Instance.Format("battle_exit_confirm"));
                Assert.Equal(EBattleState.BattleStateFight, mSession.State);
                break;
            default:
                Assert.Equal(EBattleState.BattleStateSettlement, mSession.State);
                Assert.False(mSession.IsStart);
                break;
        }
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("cut")]
    public void A_rejoin_that_fails_before_the_battle_is_entered_drops_the_match_for_the_lobby(string what)
    {
        mGame.Do(PrepareBattleMgr.Instance.StartBattle);
        WaitForFight();
        mGame.Restart();
        // This is the gap between learning of the match and entering its battle. The same refusal
        // during a fight leads to the lobby too, but here the failure message must show and the
        // match be forgotten.
        mGame.WaitUntil(
            () => mSession.MatchInfo is not null && mSession.State == EBattleState.Non,
            "the match to join"
        );

        mGame.Do(() =>
        {
            if (what == "refused")
            {
                mSession.ConnectBattleRsp(1);
            }
            else
            {
                EventMgr.Instance.Dispatch(EEventType.SystemBattleDisconnect, (int)DisconnectReason.ConnectTimeout);
            }
        });

        mGame.WaitForText(LanMgr.Instance.Format("battle_failed"));
        mGame.WaitForState(EGameState.Main);
        Assert.Null(mSession.MatchInfo);
        Assert.Equal(EBattleState.Non, mSession.State);
    }

    // A lone frame out there is left out instead: the server cannot have made it.
    [Theory]
    [InlineData(FrameSequencer.MaxHeldFrames + 1, "frames wait behind the missing frame")]
    public void A_jump_that_no_history_can_fill_ends_the_battle_as_one_that_cannot_be_played(int frames, string reason)
    {
        const int Jump = 1_000_000;
        mGame.Do(PrepareBattleMgr.Instance.StartBattle);
        WaitForFight();

        mGame.Do(() =>
        {
            // The frames run without a gap from 1,000,000 up to 1,000,000 + MaxHeldFrames, one
            // more than may be held. What is missing lies before the first of them, so none can be
            // played.
            for (var frame = Jump; frame < Jump + frames; frame++)
            {
                MsgHandler.Instance.HandleMsg(
                    new()
                    {
                        Head = new() { Cmd = (int)ProtoPkg.CSBody.CsBodyOneofCase.BattleFrameNtf },
                        CsBody = new() { BattleFrameNtf = new() { Frame = frame } },
                    },
                    ESessionType.Battle
                );
            }
        });

        mGame.WaitForText(LanMgr.Instance.Format("battle_failed"), 5);
        mGame.WaitForState(EGameState.Main);
        Assert.Contains(mGame.UnexpectedErrors, error => error.Contains(reason));
    }

    public void Dispose() => mGame.Dispose();

    private void WaitForFight() =>
        mGame.WaitUntil(() => mSession.State == EBattleState.BattleStateFight, "the fight", 60);
}
