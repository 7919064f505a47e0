using Kelm.Playtest;
using ProtoComm;
using ProtoPkg;

namespace Kelm.Client.Tests;

/// <summary>A match that the game cannot play, as a server that names heroes no table knows sends it.</summary>
public sealed class UnplayableMatchTests : IDisposable
{
    // A hero id far past every table's.
    private const int UnknownHero = 987_654;

    private readonly GameDriver mGame;

    // The game makes its network anew at each start, which rewrites the game port's messages so from its first, and
    // counts the game's requests to leave a battle.
    private MeddlingNetwork? mLatest;
    private Func<Msg, Msg>? mRewrite;
    private int mLeaves;

    public UnplayableMatchTests() =>
        mGame = new(
            new()
            {
                ClientNetwork = network =>
                    mLatest = new(network)
                    {
                        Rewrite = (port, message) =>
                            port == mGame!.Local.Server.GamePort && mRewrite is { } rewrite
                                ? rewrite(message)
                                : message,
                        DropLinkOn = (_, message) =>
                        {
                            mLeaves += message.CsBody?.BattleAgainReq is { AgainFlag: false } ? 1 : 0;
                            return false;
                        },
                    },
            }
        );

    private MeddlingNetwork Meddler => mLatest ?? throw new InvalidOperationException("The game made no network.");

    public void Dispose() => mGame.Dispose();

    [Fact]
    public void After_a_match_that_cannot_be_played_the_match_button_searches_again_at_once_for_a_battle_that_plays()
    {
        mGame.SignIn();
        var isSpoiling = true;
        mRewrite = message =>
        {
            if (!isSpoiling || message.CsBody?.MakeMatchNtf is null)
            {
                return message;
            }

            isSpoiling = false;
            var spoilt = message.Clone();
            Spoil(spoilt.CsBody.MakeMatchNtf.MatchInfo);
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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_battle_that_cannot_be_played_at_a_sign_in_is_left_unless_the_game_has_taken_its_seat(bool isPlayed)
    {
        mGame.SignIn();
        if (isPlayed)
        {
            mGame.Do(PrepareBattleMgr.Instance.StartBattle);
            mGame.WaitUntil(() => MatchBattleSystem.Instance.State == EBattleState.BattleStateFight, "the fight", 60);
        }
        else
        {
            // The match is made while its word is lost on the way, as with a connection that breaks just then.
            var isMatched = false;
            Meddler.HoldBack = (port, message) =>
            {
                if (port != mGame.Local.Server.GamePort || message.CsBody?.MakeMatchNtf is null)
                {
                    return null;
                }

                isMatched = true;
                return () => false;
            };
            mGame.WaitForScreen(EViewType.ViewMainInterface);
            mGame.Tap("btnMatch");
            mGame.WaitUntil(() => isMatched, "the match", 60);
        }

        // The next start finds the battle in the record, with heroes that no table knows.
        mLeaves = 0;
        mRewrite = message =>
        {
            if (message.CsBody?.PlayerInfoNtf?.PlayerInfo?.MatchInfo is null)
            {
                return message;
            }

            var spoilt = message.Clone();
            Spoil(spoilt.CsBody.PlayerInfoNtf.PlayerInfo.MatchInfo);
            return spoilt;
        };
        var failed = LanMgr.Instance.Format("battle_failed");
        mGame.Restart();
        mGame.WaitForText(failed, 60);
        mGame.AllowError("heroInfo == null");
        mGame.Tap("confirm/btnConfirm");
        mGame.WaitForScreen(EViewType.ViewMainInterface);

        // A seat once taken is the battle's until its end: asking would only bring a refusal's tip.
        if (isPlayed)
        {
            Assert.Equal(0, mLeaves);
            return;
        }

        mGame.Tap("btnMatch");
        mGame.WaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching == true, "the search", 5);
        Assert.Equal(0, mGame.CountText(LanMgr.Instance.Format("error_team_in_battle")));
    }

    private static void Spoil(MatchInfo? match)
    {
        foreach (var fighter in match?.Fighter ?? [])
        {
            fighter.PlayerInfo?.FightDataInfo?.FightHeroId = UnknownHero;
        }
    }
}
