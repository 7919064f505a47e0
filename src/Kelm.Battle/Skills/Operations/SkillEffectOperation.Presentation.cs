/*
 * Sends presentation notices through SyncMgr with the row's arguments passed on as they are; the
 * shadow is sent once for the trigger, the two shakes once for each target, and those report
 * success every time.
 */
namespace Kelm.Battle;

// Effects that only the presentation notices.
public static partial class SkillEffectOperation
{
    private static void CreateShadow(SkillEffectParam param)
    {
        // The transform is required too, although only the trigger's id is sent.
        if (HasPlacedTrigger(param, out var trigger))
        {
            SyncMgr.Instance.SyncCharCreateShadow(trigger.Eid, param.Args[0]);
        }
    }

    private static bool ShockScreenTarget(Entity target, SkillEffectParam param)
    {
        var p = param.Args;
        SyncMgr.Instance.SyncShockScreenNtf(target.Eid, p[0], p[1], p[2], p[3], p[4], p[5]);
        return true;
    }

    private static bool ModelShakeTarget(Entity target, SkillEffectParam param)
    {
        var p = param.Args;
        SyncMgr.Instance.SyncModelShakeNtf(target.Eid, p[0], p[1], p[2], p[3], p[4], p[5]);
        return true;
    }
}
