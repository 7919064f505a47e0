using Kelm.Playtest;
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
        var frame = BattleSystem.Instance.CurFrame;

        mGame.Restart();
        Assert.Equal(EBattleState.Non, mSession.State);
        WaitForFight();
        mGame.WaitUntil(() => BattleSystem.Instance.CurFrame > frame, "the battle to go on");

        mGame.Do(() => EventMgr.Instance.Dispatch(EEventType.SystemBattleExit));
        Assert.False(NetMgr.Instance.Battle?.IsConnected());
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

    public void Dispose() => mGame.Dispose();

    private void WaitForFight() =>
        mGame.WaitUntil(() => mSession.State == EBattleState.BattleStateFight, "the fight", 60);
}
