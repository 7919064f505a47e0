/*
 * Runs the lessons by matching incoming GuideParams against the steps in the tables.
 * StartFreeGuide picks a lesson and hands OnHandleParam to the generator; each param then first
 * finishes lessons through their key steps and after that may show a hint of the current lesson.
 * FinishProcess stores the result and moves mCurProcessId on, until no lesson is left and Release
 * drops the generator and reporter. If no lesson is open at the start, nothing listens until
 * StartFreeGuide is called again.
 */
using Proto.Storage;

namespace Kelm.Game;

/// <summary>
/// Gives the hints that follow the tutorial, one lesson at a time. Nothing is forced, and a lesson is done once for
/// each account on this device.
/// </summary>
public sealed class FreeGuideSystem : Singleton<FreeGuideSystem>
{
    private GuideParamGenerater? mGuideParamGenerater;
    private GuideReporter? mReporter;
    /// <summary>
    /// 0 means that no lesson runs, so a lesson in the table cannot use 0 as its id.
    /// </summary>
    private int mCurProcessId;

    private static PlayerStorageSystem? Store => PlayerSystem.Instance.StorageSystem;

    /// <summary>
    /// Read from the storage on each use. Without a stored entry it is empty, and every lesson
    /// counts as still to do.
    /// </summary>
    private static ICollection<int> Finished =>
        Store?.GetValue<FreeGuideProcessInfo>(PlayerStorageInfo.FreeGuideProcessInfoFieldNumber)?.FinishedProcess ?? [];

    /// <summary>The first lesson that is still to do and whose precondition holds; 0 for none.</summary>
    public static int GetCurProcess() =>
        Table
            .Instance.m_FreeGuideProcessProp.Values.Where(row =>
                !Finished.Contains(row.Id) && GuidePrecondition.CheckPrecondition(row.Precondition)
            )
            .Min(row => (int?)row.Id)
        ?? 0;

    public void Release()
    {
        mGuideParamGenerater?.Release();
        (mGuideParamGenerater, mReporter, mCurProcessId) = (null, null, 0);
        EventMgr.Instance.Dispatch(EEventType.CloseFreeGuide);
    }

    public void StartFreeGuide()
    {
        // Lets go of an earlier run's generator before a new one takes its place, and closes its
        // hint.
        Release();
        mCurProcessId = GetCurProcess();
        if (mCurProcessId == 0)
        {
            GuideSystem.Log("red", "引导------自由新手引导已结束");
            return;
        }
        (mGuideParamGenerater, mReporter) = (new(), new());
        // Comes last, since OnHandleParam needs the current lesson and the reporter in place.
        mGuideParamGenerater.Init(OnHandleParam);
    }

    // A lesson's steps are numbered from 1 without a gap. Every server message and battle event comes here while the
    // lessons last, so the steps are walked by number rather than through sequences that would make garbage each time.
    private static FreeGuideGroupProp? StepOf(FreeGuideProcessProp process, int subId) =>
        Table.Instance.GetFreeGuideGroupProp(process.FreeGuideGroupId, subId);

    /// <summary>
    /// One matching condition is enough; a step with no conditions is never triggered.
    /// </summary>
    private static bool IsTriggered(FreeGuideGroupProp step, GuideParam param)
    {
        var triggers = step.TriggerCondition;
        for (var i = 0; i < triggers.Count; i++)
        {
            if (GuideTrigger.CheckTrigger(triggers[i], param))
            {
                return true;
            }
        }
        return false;
    }

    private static void OnHandleGroup(FreeGuideGroupProp step)
    {
        // A hint needs its table row, its screen showing and its control found. If one is missing,
        // this only logs, and the step has already been reported.
        if (Table.Instance.GetGuideButtonProp(step.Button) is not { } button)
        {
            SLogger.InfoFormat("GuideButtonProp is null.name:{0}", step.Button);
        }
        else if (GuideButton.GetShowingView(button.ViewType) is not { } view)
        {
            SLogger.ErrorFormat("viewbase is not showing or is null.view:{0}", button.ViewType);
        }
        else if (GuideButton.GetGuideButton(button) is not { } control)
        {
            SLogger.InfoFormat("GetGuideButton failure. view:{0},button:{1}", view.GetViewType(), button.ButtonType);
        }
        else
        {
            EventMgr.Instance.Dispatch(
                EEventType.UpdateFreeGuide,
                view.GetLayer() + FreeGuideItem.OrderAboveScreen,
                control,
                button
            );
        }
    }

    private void OnHandleParam(GuideParam param)
    {
        // Finishing goes first, so one param can end lesson 1 and at once show a step of lesson 2.
        CheckFinishProcess(param);
        CheckHandleGroup(param);
    }

    // A player who finds a feature alone finishes its lesson before it has begun.
    private void CheckFinishProcess(GuideParam param)
    {
        foreach (var process in Table.Instance.m_FreeGuideProcessProp.Values)
        {
            for (var subId = 1; StepOf(process, subId) is { } step; subId++)
            {
                // The lesson id is tested on each step because FinishProcess may end the last
                // lesson in the middle of this walk. Key steps are matched on their triggers
                // alone, without their precondition.
                if (mCurProcessId != 0 && step.KeyEvent && IsTriggered(step, param))
                {
                    ReportNode(step);
                    FinishProcess(process);
                }
            }
        }
    }

    private void CheckHandleGroup(GuideParam param)
    {
        if (Table.Instance.GetFreeGuideProcessProp(mCurProcessId) is not { } process)
        {
            return;
        }

        FreeGuideGroupProp? winner = null;
        for (var subId = 1; StepOf(process, subId) is { } step; subId++)
        {
            if (!step.KeyEvent && IsTriggered(step, param) && GuidePrecondition.CheckPrecondition(step.Precondition))
            {
                // No break: the last match wins, so if steps 1 and 3 both fit, step 3 is shown.
                winner = step;
            }
        }
        // Without a match the hint on show stays up; it is closed only to make room for a new one.
        if (winner is null)
        {
            return;
        }

        EventMgr.Instance.Dispatch(EEventType.CloseFreeGuide);
        ReportNode(winner);
        OnHandleGroup(winner);
    }

    private void FinishProcess(FreeGuideProcessProp process)
    {
        // Several key steps, or a repeated event, can finish the same lesson again; its id is
        // stored once, but FinishFreeGuideProcess goes out each time.
        if (!Finished.Contains(process.Id))
        {
            Finished.Add(process.Id);
            Store?.Save();
            GuideSystem.LogFormat("red", "引导------完成自由引导流程；id：{0}；备注：{1}", process.Id, process.Des);
        }
        if (process.Id == mCurProcessId)
        {
            EventMgr.Instance.Dispatch(EEventType.CloseFreeGuide);
            // Must follow the Add above, or the lesson just finished could be picked again.
            mCurProcessId = GetCurProcess();
            if (mCurProcessId == 0)
            {
                Release();
                GuideSystem.Log("red", "引导------自由新手引导结束");
            }
        }
        // Sent after the move to the next lesson, so listeners that call GetCurProcess get the new
        // state.
        EventMgr.Instance.Dispatch(EEventType.FinishFreeGuideProcess);
    }

    private void ReportNode(FreeGuideGroupProp step)
    {
        mReporter?.ReportNode(step.Id, step.SubId, step.Name, step.Des);
        GuideSystem.LogFormat(
            "brown",
            "引导------执行自由引导事件；ID：{0}；SubId：{1}；名称：{2}；备注：{3}",
            step.Id,
            step.SubId,
            step.Name,
            step.Des
        );
    }
}
