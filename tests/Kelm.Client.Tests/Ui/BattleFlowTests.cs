/*
 * Drives the battle's pop-up screens through the event bus on a UiStage and checks what the player
 * ends up seeing. Events sent with Dispatch go straight to EventMgr, while Post goes through the
 * stage. The scripts fetched from the stage are then read or clicked directly. Disposing of the
 * stage ends each test.
 */
using static Kelm.Game.EEventType;

namespace Kelm.Client.Tests;

public sealed class BattleFlowTests : IDisposable
{
    private readonly UiStage mStage = new();

    [Fact]
    public void Start_tips_that_are_closed_while_they_load_never_show()
    {
        EventMgr.Instance.Dispatch(CreateBattleStartTips);
        mStage.Post(CloseBattleStartTips);

        Assert.False(UIMgr.Instance.IsShowing(EViewType.ViewBattleStartTips));
    }

    [Theory]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    [InlineData(0, true, false)]
    public void The_score_screen_always_offers_a_way_out(float delay, bool mayShowScore, bool showsScore)
    {
        // The script comes from a first opening, so that its delay can be set before the opening
        // under test, which has to use the same script.
        mStage.Post(CreateScoreSettlement);
        var script = UiStage.Script<ScriptScoreSettlement>();
        script.canClickDelayTime = delay;
        mStage.Post(CloseScoreSettlement);
        var exits = 0;
        EventMgr.Instance.Register(SystemBattleExit, _ => exits++);
        EventMgr.Instance.Dispatch(UpdateCreateSettlementEnable, false);

        EventMgr.Instance.Dispatch(CreateScoreSettlement, 7, 3, true);
        EventMgr.Instance.Dispatch(UpdateShowScoreEnable, mayShowScore);
        Assert.Equal(delay == 0, script.btnClose.Interactable);
        mStage.Host.RunFrames(300);

        // The score needs both the permission and a delay: with a delay of 0 it stays hidden even
        // when allowed, yet the button still leaves the battle.
        Assert.Equal(showsScore, script.rectInfoNode.SceneObject.ActiveSelf);
        Assert.Equal(LanMgr.Instance.GetText("settlement_victory_reason_2"), script.textReason.Value);
        mStage.Click(script.btnClose);
        Assert.Equal(1, exits);
    }

    [Fact]
    public void The_victory_confetti_falls_behind_the_score_screens_button()
    {
        EventMgr.Instance.Dispatch(CreateScoreSettlement, 7, 0, true);
        var script = UiStage.Script<ScriptScoreSettlement>();

        var effect = script.rectEffectNode.SceneObject.GetComponentsInChildren<Canvas>(includeInactive: true);
        var button = script.btnClose.SceneObject.GetComponent<Canvas>();
        Assert.NotEmpty(effect);
        // A button without a Canvas compares as null and fails here.
        Assert.True(button?.SortingOrder > effect.Max(canvas => canvas.SortingOrder));
    }

    public void Dispose() => mStage.Dispose();
}
