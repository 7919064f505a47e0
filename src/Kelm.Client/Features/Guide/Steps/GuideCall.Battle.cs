/*
 * Maps the battle types of tutorial call to handlers that mostly send an order to
 * LocalGuideBattle. HandleCall asks BattleHandler first, checks the parameter count it states, and
 * only then runs the handler. The calls that create enemies also raise the generater's count of
 * living monsters, which it lowers again on deaths and on strikes at the player's base. That count
 * decides when the trigger for all monsters being dead is raised, so each order that adds enemies
 * has to be matched by the right number here.
 */
using Kelm.Battle;
using ProtoComm;
using Order = RES.GuideCommandOperateType;

namespace Kelm.Game;

// The calls on the tutorial's battle, which drops orders before its first tick and while it is paused.
public sealed partial class GuideCall
{
    private static BattleSystem Mirror => BattleSystem.Instance;

    /// <summary>
    /// Null means that the type is not a battle call, and HandleCall then asks ScreenHandler.
    /// Adding and removing a status share one order whose first value tells them apart: parameters
    /// 7 and 3 are sent as 1, 7, 3 to add and as 0, 7, 3 to remove.
    /// </summary>
    private Handler? BattleHandler(GuideCallType type) =>
        type switch
        {
            GuideCallType.OpenGuideLevel => new(1, para => OnOpenGuideLevel(para[0])),
            GuideCallType.StopBattle => new(0, _ => LocalGuideBattle.Instance.StopBattle()),
            GuideCallType.PauseGame => new(1, para => OnPauseGame(para[0] == On)),
            GuideCallType.CreateMonster => new(4, OnCreateMonster),
            GuideCallType.CreateSoldierLine => new(1, para => OnCreateSoldierLine(para[0])),
            GuideCallType.CreateBoss => Relay(Order.CreateBoss, 4),
            GuideCallType.SetAutoAttackEnable => Relay(Order.SetAutoAttackEnable, 1),
            GuideCallType.SetSoldierAiEnable => Relay(Order.SetSoldierAiEnable, 1),
            GuideCallType.SetGuideWall => Relay(Order.GuideWallRefresh, 2),
            GuideCallType.SetGuidePosPoint => Relay(Order.CreateGuidePosPoint, 4),
            GuideCallType.SetGuideFloatPosPoint => Relay(Order.CreateGuideFloatPoint, 3),
            GuideCallType.SetHeroPo => Relay(Order.SetHeroPos, 2),
            GuideCallType.ClearAllSkillCd => Relay(Order.ClearSkillCoolDown, 1),
            GuideCallType.CreateGuideBattleTrigger => Relay(Order.CreateBattleTrigger, 5),
            GuideCallType.CastSkill => Relay(Order.HeroSkillRelease, 3),
            GuideCallType.AddStatus => new(2, para => Send(Order.AddAndRemoveStatusEffect, [On, para[0], para[1]])),
            GuideCallType.RemoveStatus => new(2, para => Send(Order.AddAndRemoveStatusEffect, [0, para[0], para[1]])),
            GuideCallType.AddCrystal => Relay(Order.AddCrystal, 2),
            GuideCallType.AddHeroExp => Relay(Order.AddLevelExp, 2),
            GuideCallType.MoveCamera => Relay(Order.CamMovement, 4),
            GuideCallType.ResetCamera => new(0, para => GuideCamMgr.Instance.CamRevert(para.ElementAtOrDefault(0))),
            GuideCallType.SetCameraBirdEyeView => Post(EEventType.GuideCamInit),
            GuideCallType.SetBattleStartDisable => new(0, _ => BattleCameraMgr.Instance.BattleStartEnable = false),
            GuideCallType.OpenGuideTips => new(0, _ => Mirror.BattleGuideTipsSystem?.EnableAll()),
            GuideCallType.OpenVoiceOver => SetVoiceOver(true),
            GuideCallType.CloseVoiceOver => SetVoiceOver(false),
            _ => null,
        };

    /// <summary>
    /// Parameters beyond the count are cut off, so a row with six values for an order of four sends
    /// the first four.
    /// </summary>
    private static Handler Relay(Order order, int paraCount) =>
        new(paraCount, para => Send(order, para.Take(paraCount)));

    private static Handler SetVoiceOver(bool enable) =>
        new(0, _ => Mirror.BattleAudioSystem?.BattleVoiceOverSystem.SetEnable(enable));

    private static void Send(Order order, IEnumerable<int> values) =>
        LocalGuideBattle.Instance.DoGuideCommand(new() { OperateType = order, Params = { values } });

    private static void OnPauseGame(bool pause)
    {
        if (pause)
        {
            // This order has to go out before Pause is set, since a paused battle would drop it.
            // Resuming needs no order.
            Send(Order.TickPause, []);
        }

        LocalGuideBattle.Instance.Pause = pause;
        Events.Dispatch(EEventType.CancelSkillAndMovement);
        // The stick is released on pausing and on resuming alike, so a direction held across the
        // change does not carry on.
        InputMgr.Instance.DoCommand(
            new()
            {
                CommandType = (int)OperateCommandType.Joystick,
                SubCommandType = (int)JoyStickCommandType.Joystickup,
            }
        );
    }

    private void OnOpenGuideLevel(int id)
    {
        // Enemies left over from an earlier level would otherwise keep the count above zero after
        // all those of the new level are dead.
        generater.ResetLivingMonsterNum();
        GuideWorld.Instance.Init(id);
        LocalGuideBattle.Instance.Enter(id);
    }

    private void OnCreateMonster(IReadOnlyList<int> para)
    {
        Send(Order.RefreshNpc, para.Take(4));
        // The second parameter is the faction of the monster, and each call adds one monster.
        CountEnemies((FactionType)para[1], 1);
    }

    private void OnCreateSoldierLine(int id)
    {
        Send(Order.RefreshSoldierLine, [id]);
        // The order carries only the line's id, so the number of soldiers comes from the table.
        // Without a row nothing is counted.
        if (Table.Instance.GetGuideSoldierLine(id) is { } line)
        {
            CountEnemies(line.Faction, line.Count);
        }
    }

    private void CountEnemies(FactionType faction, int count)
    {
        // The generater lowers its count only for enemies, so counting the player's own side would
        // keep it from reaching zero.
        if (faction != Mirror.GetSelfFactionType())
        {
            generater.IncreaseLivingMonsterNum(count);
        }
    }
}
