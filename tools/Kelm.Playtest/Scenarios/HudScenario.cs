using Kelm.Common;
using RES;

namespace Kelm.Playtest;

/// <summary>Leaves the hero to the computer for a battle, and pictures what the panels show, both ways round.</summary>
internal sealed class HudScenario : Scenario
{
    private const double LongestBattle = 600;

    private static readonly Dictionary<string, string> Moments = new()
    {
        ["hit"] = "battle_fly_tips_damage_item",
        ["gather-soon"] = "rectCountDown/textCountDown",
        ["gather"] = "battle_hud_gather_item",
        ["gathering"] = "sliderGather",
        ["gather-monsters"] = "fx_ui_caiji_born_tuowei",
        ["boss"] = "battle_hud_boss_item/content",
        ["ghost"] = "battle_hud_boss_ghost_item/content",
        ["train"] = "battle_hud_train_item/content",
        ["invaded"] = "rectBeInvade",
        ["mate-invading"] = "rectTeamerInvadeTime",
        ["mate-dead"] = "imgDeadMask",
        ["transfer"] = "imgInvadeNeedTime",
        ["invading"] = "rectInvadeInfoNode",
        ["last-minute"] = "fx_ui_fengkuang_daojishi",
        ["overtime"] = "rectCrazyMode",
    };

    public override bool RunsWithTests => false;

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        game.Do(PrepareBattleMgr.Instance.StartBattle);
        game.WaitUntil(() => BattleSystem.Instance.BattleTime > 2000, "the fight", 90);
        game.Drag("dragCameraRect", new(40, 20));
        ShotBothWays(game, "start");

        var waiting = new Dictionary<string, string>(Moments);
        for (var end = game.Seconds + LongestBattle; game.Seconds < end && !IsOver(); game.Wait(0.25))
        {
            game.Do(() => EventMgr.Instance.Dispatch(EEventType.CloseAIControlTips));
            if (
                waiting.Keys.FirstOrDefault(name => game.Find(waiting[name]) is not null) is { } moment
                && waiting.Remove(moment)
            )
                ShotBothWays(game, moment);
        }
        game.Expect(!waiting.ContainsKey("hit") && !waiting.ContainsKey("gather"), "numbers and gather items show");
    }

    private static bool IsOver() => BattleSystem.Instance.SettlementDataSystem?.GetBattleStatistics() is not null;

    private static void ShotBothWays(GameDriver game, string name)
    {
        game.Shot($"{name}-portrait", settleSeconds: 0.1);
        game.Do(() => BattleSystem.Instance.BattleLayoutMgr?.ApplyLayoutType((int)BattleLayoutType.Horizontal));
        game.Shot($"{name}-landscape");
        game.Do(() => BattleSystem.Instance.BattleLayoutMgr?.ApplyLayoutType((int)BattleLayoutType.Vertical));
        game.Wait(0.5);
    }
}
