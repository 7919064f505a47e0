/*
 * Checks the loading page and the scoreboard by sending them the battle's events and reading the
 * nodes of their scripts. The constructor runs a practice battle for a second and then stops it,
 * so the mirror holds real teams and heroes that the simulation no longer moves on. A test then
 * edits the mirror's records, dispatches the matching event or lets frames pass, and compares what
 * is shown.
 */
using Kelm.Playtest;
using ProtoPkg;
using RES;
using static Kelm.Game.EEventType;

namespace Kelm.Client.Tests;

/// <summary>The loading screen and the scoreboard over a practice battle that has been stopped.</summary>
public sealed class BattleFlowScreenTests : IDisposable
{
    /// <summary>
    /// Declared first because initialisers run in order: the singletons below are read once the
    /// driver has been made.
    /// </summary>
    private readonly GameDriver mGame = new(new() { IsOffline = true });
    private readonly BattleSystem mMirror = BattleSystem.Instance;
    private readonly EventMgr mEvents = EventMgr.Instance;

    public BattleFlowScreenTests()
    {
        mGame.WaitForScreen(EViewType.ViewLogin);
        mGame.Do(LocalPlayerSystem.Instance.Init);
        mGame.Do(LocalBattleSimulator.Instance.Enter);
        mGame.WaitUntil(() => mMirror.BattleTime > 1000, "the battle", 60);
        mGame.Do(LocalBattleSimulator.Instance.StopBattle);
    }

    [Fact]
    public void Loading_cards_name_the_player_in_green_and_take_what_progress_they_can()
    {
        // No fighter has this uid, so the update logs an error for it, which would otherwise count
        // against the test.
        mGame.AllowError("BattleLoadingItem not found, uid:424242");
        var battle = mMirror.GetBattleData();
        Assert.NotNull(battle);
        var ownFlag = battle.Fighters.Single(fighter => fighter.Uid == mMirror.SelfUid).TeamFlag;

        mEvents.Dispatch(CreateBattleLoading, battle, ownFlag);
        var script = UiStage.Script<ScriptBattleLoading>();
        var own = Cards(script.ownTeamRect);
        var enemies = Cards(script.enemyTeamRect);
        Assert.Equal(["0%", "0%", "0%"], own.Select(card => card.textProgress.Value));
        mEvents.Dispatch(
            UpdateBattleLoading,
            new List<ReportLoadingItem>
            {
                new() { Uid = 424242, LoadingValue = 50 },
                new() { Uid = battle.Fighters[0].Uid, LoadingValue = 40 },
            }
        );

        var fighters = battle.Fighters.Where(fighter => fighter.TeamFlag == ownFlag).ToList();
        var self = fighters.FindIndex(fighter => fighter.Uid == mMirror.SelfUid);
        var (green, black) = (UIUtils.String2Color("#00ff00"), UIUtils.String2Color("#000000"));
        // The cards are expected in the order of the team's fighters. The player's has the own
        // background and a green name, the others the team-mate's background and a black name.
        Assert.Equal(
            fighters.Select((_, i) => (i == self, i != self, false, i == self ? green : black)),
            own.Select(card =>
                (Shown(card.imgOwnBg), Shown(card.imgTeamerBg), Shown(card.imgEnemyBg), card.textNickName.Color)
            )
        );
        Assert.All(enemies, card =>
            Assert.Equal((false, false, true), (Shown(card.imgOwnBg), Shown(card.imgTeamerBg), Shown(card.imgEnemyBg)))
        );
        // The first fighter may be on either team, so the card is looked up by name among those of
        // both.
        Assert.Equal(
            "40%",
            Cards(script.ownTeamRect)
                .Concat(enemies)
                .First(card => card.textNickName.Value == battle.Fighters[0].NickName)
                .textProgress.Value
        );
    }

    /// <summary>
    /// A rejoined battle may be wide before its loading opens, a turn may come while it shows, and the next battle's
    /// loading opens tall again: each time the page fits the window.
    /// </summary>
    [Fact]
    public void The_loading_page_fits_the_window_in_whichever_shape_it_opens_or_turns_to()
    {
        var battle = mMirror.GetBattleData();
        Assert.NotNull(battle);
        var ownFlag = battle.Fighters.Single(fighter => fighter.Uid == mMirror.SelfUid).TeamFlag;
        // Keeps only the faults that name the loading page, so that other screens do not fail this
        // test.
        List<string> PageFaults() => [.. mGame.FaultsOfLook().Where(fault => fault.Contains("ViewBattleLoading"))];
        void Turn(EScreenOrientationType shape)
        {
            mGame.Do(() => OrientationAdaptMgr.Instance.SetOrientation(shape));
            mGame.WaitUntil(
                () => Screen.Width > Screen.Height == (shape == EScreenOrientationType.Landscape),
                "the turn"
            );
            mGame.Wait(0.2);
        }
        void Open()
        {
            mGame.Do(() => mEvents.Dispatch(CreateBattleLoading, battle, ownFlag));
            mGame.WaitForScreen(EViewType.ViewBattleLoading);
            mGame.Wait(1.5);
        }

        Open();
        // The place of the team's cards in a tall window, kept to show at the end that the wide
        // layout has left no trace.
        var tall = UiStage.Script<ScriptBattleLoading>().ownTeamRect.AnchoredPosition;
        Assert.Empty(PageFaults());
        Turn(EScreenOrientationType.Landscape);
        Assert.Empty(PageFaults());
        mGame.Do(() => mEvents.Dispatch(CloseBattleLoading));
        Open();
        Assert.Empty(PageFaults());
        mGame.Do(() => mEvents.Dispatch(CloseBattleLoading));
        // Turned while the page is closed, so the next opening has to find the new shape by
        // itself.
        Turn(EScreenOrientationType.Portrait);
        Open();
        Assert.Empty(PageFaults());
        Assert.Equal(tall, UiStage.Script<ScriptBattleLoading>().ownTeamRect.AnchoredPosition);
    }

    [Fact]
    public void The_scoreboard_counts_a_revival_down_to_zero_resets_it_on_revival_and_keeps_each_bases_label_to_itself()
    {
        var own = mMirror.GetTeamInfo(mMirror.GetSelfFactionType());
        var enemy = mMirror.GetTeamInfo(BattleSystem.GetOppositeFactionType(mMirror.GetSelfFactionType()));
        Assert.NotNull(own);
        Assert.NotNull(enemy);
        var hero = mMirror.GetHeroInfo(mMirror.GetSelfHeroEid());
        Assert.NotNull(hero);
        // A copy of the hero's values, from which they are put back piece by piece below.
        var was = hero.Clone();
        (hero.CharState, hero.ReviveTime, hero.DeadTimestamp) = (
            (int)CharStateType.Dead,
            5000,
            mMirror.BattleTime - 3500
        );

        mGame.Do(() => mEvents.Dispatch(CreateBattleStatistics));
        mGame.WaitForScreen(EViewType.ViewBattleStatistics);
        var script = UiStage.Script<ScriptBattleStatistics>();
        var row = script
            .ownTeamContent.SceneObject.GetComponentsInChildren<ScriptBattlestatisticsItem>()
            .Single(row => Shown(row.imgSelfBg));
        var ownHealth = script.textOwnTeamBaseHealth.Value;
        // Died 3500 ms ago with 5000 ms to revive, so 1500 ms are left, which round up to 2.
        Assert.Equal((true, "2"), (Shown(row.imgDeadBg), row.textDeadTime.Value));
        // The death is now 13500 ms old, so the time left is negative and must show as 0. No event
        // is sent: the row follows the record with the frames.
        hero.DeadTimestamp -= 10000;
        mGame.Wait(0.1);
        Assert.Equal("0", row.textDeadTime.Value);

        hero.CharState = was.CharState;
        mGame.Do(() =>
        {
            mEvents.Dispatch(BattleCharStateChange, mMirror.GetSelfHeroEid(), was.CharState);
            // Sent for the enemy's base alone; the last assert checks that the own base's label
            // has kept its text.
            mEvents.Dispatch(BattleTeamBaseHealthChange, enemy.TeamBaseEid, enemy.FactionType, 7);
        });
        // On revival the mark of death goes, and the label, now reset, holds the plain ReviveTime
        // of 5000 and not seconds.
        Assert.Equal((false, "5000"), (Shown(row.imgDeadBg), row.textDeadTime.Value));
        (hero.CharState, hero.DeadTimestamp) = ((int)CharStateType.Dead, mMirror.BattleTime);
        mGame.Do(() => mEvents.Dispatch(BattleCharStateChange, mMirror.GetSelfHeroEid(), hero.CharState));
        // This death is stamped with the current time, so the whole 5000 ms are left and show as
        // 5.
        Assert.Equal((true, "5"), (Shown(row.imgDeadBg), row.textDeadTime.Value));
        (hero.CharState, hero.ReviveTime, hero.DeadTimestamp) = (was.CharState, was.ReviveTime, was.DeadTimestamp);
        Assert.Equal((ownHealth, "7"), (script.textOwnTeamBaseHealth.Value, script.textEnemyTeamBaseHealth.Value));
    }

    public void Dispose() => mGame.Dispose();

    /// <summary>
    /// The cards come in the order of the hierarchy, which the loading test pairs with the order of
    /// the fighters.
    /// </summary>
    private static List<ScriptBattleLoadingItem> Cards(RectTransform parent) =>
        [.. parent.SceneObject.GetComponentsInChildren<ScriptBattleLoadingItem>()];

    /// <summary>
    /// Reads the node's own switch, so a node counts as shown even under a hidden parent.
    /// </summary>
    private static bool Shown(UiComponent node) => node.SceneObject.ActiveSelf;
}
