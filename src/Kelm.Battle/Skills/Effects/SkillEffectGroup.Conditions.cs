/*
 * Remembers which rows of a run have failed and lets later rows depend on it. Failures are filed
 * in failureCondition under the order of the current row; CheckCond then judges a later row as a
 * whole, and CheckTargetCond judges it for one target.
 */
namespace Kelm.Battle;

// A row that was skipped or has not run yet counts as not failed. One that failed on any target counts as failed.
public static partial class SkillEffectGroup
{
    /// <summary>
    /// With SuccessCond [1] and FailureCond [2], a row runs if row 1 has not failed and row 2 has;
    /// if row 2 was skipped, it does not run. Empty lists let it pass.
    /// </summary>
    public static bool CheckCond(SkillEffectParam param)
    {
        var (mustSucceed, mustFail) = (param.prop.SuccessCond, param.prop.FailureCond);
        for (var i = 0; i < mustSucceed.Count; i++)
        {
            if (param.failureCondition.ContainsKey(mustSucceed[i]))
            {
                return false;
            }
        }
        for (var i = 0; i < mustFail.Count; i++)
        {
            if (!param.failureCondition.ContainsKey(mustFail[i]))
            {
                return false;
            }
        }
        return true;
    }

    public static bool CheckTargetCond(ObjHandle handle, SkillEffectParam param)
    {
        var (mustSucceed, mustFail) = (param.prop.TargetSuccessCond, param.prop.TargetFailureCond);
        for (var i = 0; i < mustSucceed.Count; i++)
        {
            if (FailedOn(handle, mustSucceed[i], param))
            {
                return false;
            }
        }
        for (var i = 0; i < mustFail.Count; i++)
        {
            if (!FailedOn(handle, mustFail[i], param))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Files a failure without targets: the row then counts as failed for CheckCond, but on no
    /// target for CheckTargetCond.
    /// </summary>
    public static void SetCondFailure(SkillEffectParam param) => FailureOfCurrentRow(param);

    public static void AddTargetCondFailure(ObjHandle handle, SkillEffectParam param) =>
        FailureOfCurrentRow(param).TargetFailure.Add(handle);

    private static bool FailedOn(ObjHandle handle, int order, SkillEffectParam param) =>
        param.failureCondition.TryGetValue(order, out var result) && result.TargetFailure.Contains(handle);

    /// <summary>
    /// Relies on DoRows having set param.order to the row now running.
    /// </summary>
    private static SkillEffectResult FailureOfCurrentRow(SkillEffectParam param)
    {
        if (!param.failureCondition.TryGetValue(param.order, out var result))
        {
            result = ClassPoolMgr.Instance.Get<SkillEffectResult>();
            param.failureCondition.Add(param.order, result);
        }
        return result;
    }
}
