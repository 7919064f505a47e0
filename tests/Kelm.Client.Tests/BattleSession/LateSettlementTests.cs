/*
 * Runs battles against a local server that keeps its player records in a temporary folder, and
 * blocks the saving of those records. FightWithNoRoomToSave gets the game into a fight and puts an
 * obstacle in the way of the save. Each test checks what the player sees without a settlement,
 * then deletes the obstacle and waits for the server's next attempt to bring the rewards.
 */
using Kelm.Playtest;

namespace Kelm.Client.Tests;

/// <summary>A battle whose settlement the server cannot save at first, because its disk is full.</summary>
public sealed class LateSettlementTests : IDisposable
{
    /// <summary>
    /// Waits after the obstacle is gone use twice this, 12 seconds, which leaves room for an
    /// attempt that has just failed.
    /// </summary>
    private const double RetrySeconds = 6;

    private readonly string mFolder = Directory.CreateTempSubdirectory("kelm-late-").FullName;
    private readonly GameDriver mGame;

    public LateSettlementTests() =>
        mGame = new(
            new()
            {
                Server = new()
                {
                    SkipTutorial = true,
                    Seed = 1,
                    DataDirectory = mFolder,
                    Referee = new QuickReferee(5),
                },
            }
        );

    /// <summary>
    /// Missing player data counts as 0, so a wait for 1 simply goes on until the data is there.
    /// </summary>
    private static int Played => PlayerSystem.Instance.GetPlayerInfo()?.FightDataInfo?.BattleInfo?.TotalCount ?? 0;

    [Fact]
    public void A_player_whose_settlement_is_late_is_told_leaves_the_result_page_and_gets_the_rewards_once_saved()
    {
        var obstacle = FightWithNoRoomToSave();
        mGame.AllowError("RankSettlementData is null");
        mGame.WaitForText(LanMgr.Instance.Format("error_settle_late"), 30);

        mGame.WaitForScreen(EViewType.ViewScoreSettlement);
        mGame.Tap("score_settlement/btnClose");
        mGame.WaitForScreen(EViewType.ViewSettlement);
        mGame.Tap("btnExit");
        mGame.WaitForState(EGameState.Main);
        // Still 0 in the lobby, which shows that the later 1 comes from the delayed save and not
        // from the battle's end.
        Assert.Equal(0, Played);

        obstacle.Delete();
        mGame.WaitUntil(() => Played == 1, "the battle to count", RetrySeconds * 2);
    }

    [Fact]
    public void A_result_page_opened_before_its_settlement_says_the_rewards_are_coming_and_shows_them_when_they_come()
    {
        var obstacle = FightWithNoRoomToSave();
        mGame.WaitForScreen(EViewType.ViewScoreSettlement, 30);
        mGame.Tap("score_settlement/btnClose");
        mGame.WaitForScreen(EViewType.ViewSettlement);
        var data = BattleSystem.Instance.SettlementDataSystem;
        // Either side may win, so the test works out which result panel to expect and checks that
        // the other one is absent.
        var isVictory = data?.GetSelfTeamFlag() == data?.GetBattleStatistics()?.WinTeamFlag;
        Assert.Null(data?.GetRankSettlement());
        Assert.NotNull(mGame.Find(isVictory ? "rectResultVictory" : "rectResultFailed"));
        Assert.Null(mGame.Find(isVictory ? "rectResultFailed" : "rectResultVictory"));
        Assert.NotEmpty(mGame.FindAll("settlement_hero_item"));
        Assert.NotNull(mGame.Find("rectSettlementWaiting"));
        Assert.Null(mGame.Find("rectSettlementAward"));

        // The page stays open during the save, so the rewards have to replace the waiting panel in
        // place.
        obstacle.Delete();
        mGame.WaitUntil(() => mGame.Find("settlement_award_item") is not null, "the rewards", RetrySeconds * 2);
        Assert.Null(mGame.Find("rectSettlementWaiting"));
        Assert.NotEqual("", mGame.TextOf("textRankExp"));
        mGame.Tap("btnExit");
        mGame.WaitForState(EGameState.Main);
        Assert.Equal(1, Played);
    }

    public void Dispose()
    {
        // The game goes first, since its server works in the folder that is deleted next.
        mGame.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }

    /// <summary>Starts a battle whose records the server cannot save until the obstacle given back is removed.</summary>
    private DirectoryInfo FightWithNoRoomToSave()
    {
        mGame.SignIn();
        // The record must already be on disk when the obstacle is placed, as its name is built
        // from the one .player file found there.
        mGame.Do(PrepareBattleMgr.Instance.StartBattle);
        mGame.WaitUntil(() => MatchBattleSystem.Instance.State == EBattleState.BattleStateFight, "the fight", 60);

        // A directory where the record's temporary file goes leaves no room to save it.
        var obstacle = Directory.CreateDirectory(Directory.GetFiles(mFolder, "*.player").Single() + ".tmp");
        mGame.AllowError("Local server");
        return obstacle;
    }
}
