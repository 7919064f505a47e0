/*
 * Signs in, starts a battle and lets a KeyboardPlayer fight it while the interface is searched for
 * the nodes listed in Moments. A moment whose node is on screen interrupts the fight, is pictured
 * in portrait and landscape, and is struck from the waiting list, so it is pictured once. When the
 * fight ends or its time runs out, the moments named in Certain must have been struck off; the
 * others may be missing without failing the run.
 */
using RES;

namespace Kelm.Playtest;

/// <summary>Fights a battle by key, and pictures what the panels show, both ways round.</summary>
internal sealed class HudScenario : Scenario
{
    private const double LongestBattle = 600;

    /// <summary>
    /// Each name must also be a key of Moments: a name missing there is never waiting, so the final
    /// check would pass it unseen.
    /// </summary>
    private static readonly string[] Certain = ["hit", "gather-soon", "gather", "boss-on-map", "wave-warning"];

    private static readonly Dictionary<string, string> Moments = new()
    {
        ["hit"] = "battle_fly_tips_damage_item",
        ["restraining-hit"] = "battle_fly_tips_damage_item/restraintMark",
        ["restrained-hit"] = "battle_fly_tips_damage_item/beRestrainedMark",
        ["gather-soon"] = "rectCountDown/textCountDown",
        ["gather"] = "rectGatherItems/imageIcon",
        ["gather-item"] = "battle_hud_gather_item",
        ["boss-on-map"] = "aliveStateRect",
        ["wave-warning"] = "fx_ui_minimap_wave_warning",
        ["gathering"] = "sliderGather",
        ["gathered"] = "rectCheck/rectBlue",
        ["boss"] = "battle_hud_boss_item/content",
        ["ghost"] = "battle_hud_boss_ghost_item/content",
        ["train"] = "battle_hud_train_item/content",
        ["invaded"] = "rectBeInvade",
        ["mate-invading"] = "rectTeamerInvadeTime",
        ["mate-dead"] = "imgDeadMask",
        ["transfer"] = "imgInvadeNeedTime",
        ["invading"] = "rectInvadeInfoNode",
        ["last-minute"] = "fx_ui_fengkuang_daojishi",
        ["sudden-death"] = "rectCrazyMode",
    };

    public override bool RunsWithTests => false;

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        game.Do(PrepareBattleMgr.Instance.StartBattle);
        game.WaitUntil(() => BattleSystem.Instance.BattleTime > 2000, "the fight", 90);
        game.Drag("dragCameraRect", new(40, 20));
        ShotBothWays(game, "start");

        // A copy, because moments are removed as they show and the static table has to stay whole.
        var waiting = new Dictionary<string, string>(Moments);
        string? moment = null;
        var player = new KeyboardPlayer(game);
        // The interface is searched once a turn: on every frame it would take longer than the battle.
        while (player.FightUntil(() => (moment = NextMoment()) is not null, LongestBattle))
        {
            // Removing the moment lets the search move on; left in, it would stop the fight again
            // on the next turn. Of two moments showing together, one is taken now and the other
            // only if it still shows on a later turn.
            if (moment is not null && waiting.Remove(moment))
            {
                ShotBothWays(game, moment);
            }
        }
        game.ExpectEqual("", string.Join(' ', Certain.Where(waiting.ContainsKey)), "what never showed");

        string? NextMoment() => waiting.Keys.FirstOrDefault(name => game.FindAll(waiting[name]).Any(IsOnScreen));
        game.ExpectCleanLook();
    }

    /// <summary>
    /// Tests only the node's local origin, so a node partly in view whose origin lies outside the
    /// screen does not count.
    /// </summary>
    private static bool IsOnScreen(RectTransform node) =>
        new Rect(Vector2.Zero, Screen.Size).Contains(node.LocalToScreenPoint(Vector2.Zero));

    /// <summary>
    /// Expects the vertical layout on entry and restores it before returning, so the next portrait
    /// picture is not taken in landscape.
    /// </summary>
    private static void ShotBothWays(GameDriver game, string name)
    {
        game.Shot($"{name}-portrait", settleSeconds: 0.1);
        game.Do(() => BattleSystem.Instance.BattleLayoutMgr?.ApplyLayoutType((int)BattleLayoutType.Horizontal));
        game.Shot($"{name}-landscape");
        game.Do(() => BattleSystem.Instance.BattleLayoutMgr?.ApplyLayoutType((int)BattleLayoutType.Vertical));
        game.Wait(0.5);
    }
}
