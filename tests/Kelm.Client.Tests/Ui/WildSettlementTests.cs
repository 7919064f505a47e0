/*
 * Plays a short battle through a MeddlingNetwork that rewrites messages, then checks that the
 * result page still shows a win and no more cards than it can know. The constructor catches that
 * network while the game is being made. The test sets its rewrite before OpenResultPage signs in
 * and goes through the score page to the rewards, and compares what is drawn with the settlement
 * data the client holds.
 */
using Kelm.Data;
using Kelm.Playtest;
using ProtoComm;

namespace Kelm.Client.Tests;

/// <summary>
/// The result page of a battle that the server gives the player's side, whose verdict and settlement come as a faulty
/// or hostile server sends them.
/// </summary>
public sealed class WildSettlementTests : IDisposable
{
    private readonly MeddlingNetwork mMeddler;
    private readonly GameDriver mGame;

    public WildSettlementTests()
    {
        // A lambda cannot assign a readonly field, so a local catches the network. The game must
        // call the factory before its constructor returns, or the line after it throws.
        MeddlingNetwork? meddler = null;
        mGame = new(
            new()
            {
                ClientNetwork = network => meddler = new(network),
                Server = new()
                {
                    SkipTutorial = true,
                    Seed = 1,
                    Referee = new QuickReferee(5, QuickReferee.PlayersSide),
                },
            }
        );
        mMeddler = meddler ?? throw new InvalidOperationException("The game made no network.");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Figures_past_their_room_and_a_winner_of_no_side_show_the_win_in_bounds(bool isWinnerUnknown)
    {
        mMeddler.Rewrite = (_, message) =>
            Meddles.WithWildSettlement(isWinnerUnknown ? Meddles.WithUnknownWinner(message) : message);

        var page = OpenResultPage();

        Assert.NotNull(mGame.Find("rectResultVictory"));
        Assert.Null(mGame.Find("rectResultFailed"));
        // Cards whose id has no row in the table must not be drawn, so those with one set the
        // upper limit.
        var known = page.SkillCard.Count(card => Table.Instance.GetSkillCardProp(card.SkillCardId) is not null);
        Assert.InRange(mGame.FindAll("settlement_skill_item").Count, 1, known);
        mGame.Shot("wild settlement");
        mGame.ExpectCleanLook();
        mGame.ExpectNoErrors();
    }

    public void Dispose() => mGame.Dispose();

    /// <summary>
    /// The order is fixed: the score page covers the way to the settlement page and must be closed
    /// first. Waiting for a reward item makes sure the page is filled before anything on it is
    /// counted.
    /// </summary>
    private RankSettlement OpenResultPage()
    {
        mGame.SignIn();
        mGame.Do(PrepareBattleMgr.Instance.StartBattle);
        mGame.WaitForScreen(EViewType.ViewScoreSettlement, 60);
        mGame.Tap("score_settlement/btnClose");
        mGame.WaitForScreen(EViewType.ViewSettlement);
        mGame.WaitUntil(() => mGame.Find("settlement_award_item") is not null, "the rewards");
        return BattleSystem.Instance.SettlementDataSystem?.GetRankSettlement()
            ?? throw new InvalidOperationException("No settlement came.");
    }
}
