using Kelm.Playtest;

namespace Kelm.Client.Tests;

/// <summary>A match that the game cannot play, as a server that names heroes no table knows sends it.</summary>
public sealed class UnplayableMatchTests : IDisposable
{
    // A hero id far past every table's.
    private const int UnknownHero = 987_654;

    private readonly MeddlingNetwork mMeddler;
    private readonly GameDriver mGame;

    public UnplayableMatchTests()
    {
        MeddlingNetwork? meddler = null;
        mGame = new(new() { ClientNetwork = network => meddler = new(network) });
        mMeddler = meddler ?? throw new InvalidOperationException("The game made no network.");
    }

    public void Dispose() => mGame.Dispose();

    [Fact]
    public void After_a_match_that_cannot_be_played_the_match_button_searches_again_at_once_for_a_battle_that_plays()
    {
        mGame.SignIn();
        var isSpoiling = true;
        mMeddler.Rewrite = (port, message) =>
        {
            if (!isSpoiling || port != mGame.Local.Server.GamePort || message.CsBody?.MakeMatchNtf is null)
            {
                return message;
            }

            isSpoiling = false;
            var spoilt = message.Clone();
            foreach (var fighter in spoilt.CsBody.MakeMatchNtf.MatchInfo?.Fighter ?? [])
            {
                fighter.PlayerInfo?.FightDataInfo?.FightHeroId = UnknownHero;
            }
            return spoilt;
        };
        mGame.WaitForScreen(EViewType.ViewMainInterface);
        mGame.Tap("btnMatch");
        mGame.WaitForText(LanMgr.Instance.Format("battle_failed"), 30);
        Assert.Contains(mGame.UnexpectedErrors, error => error.Contains("heroInfo == null"));

        mGame.Tap("confirm/btnConfirm");
        mGame.WaitForScreen(EViewType.ViewMainInterface);
        mGame.Tap("btnMatch");

        mGame.WaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching == true, "the search", 5);
        Assert.Equal(0, mGame.CountText(LanMgr.Instance.Format("error_team_in_battle")));
        // Nothing of the battle left holds up the next one.
        mGame.WaitUntil(() => MatchBattleSystem.Instance.State == EBattleState.BattleStateFight, "the next battle", 60);
    }
}
