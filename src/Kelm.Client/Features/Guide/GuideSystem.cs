/*
 * Drives the tutorial from login to its end, holding the position of the last played event.
 * OnLoginSucess reads the stored position and either starts the free guide or creates the
 * generater, whose parameters then arrive one at a time in OnHandleParam. There GetCandidate picks
 * a group, HandleGroup plays at most one of its events, and UpdateProgress records that event as
 * the new position. When no candidate is left, End releases everything and hands over to the free
 * guide. IsInGuide depends on the generater alone, so the four fields are set and cleared
 * together.
 */
namespace Kelm.Game;

/// <summary>
/// Runs the tutorial that a new player goes through once. Its script is a series of processes, made of groups of
/// events; each event waits for a trigger, runs its calls and may point at a button.
/// </summary>
public sealed partial class GuideSystem : Singleton<GuideSystem>
{
    /// <summary>The server keeps the last finished process as id * 100 + sub id.</summary>
    private const int SubIdsPerProcess = 100;

    /// <summary>
    /// The awaited event is not stored; it is derived from this position each time a parameter
    /// arrives.
    /// </summary>
    private GuideProgress mGuideProgress;
    private GuideReporter? mReporter;

    /// <summary>Null unless the tutorial runs.</summary>
    public GuideParamGenerater? GuideParamGenerater { get; private set; }

    /// <summary>Null unless the tutorial runs.</summary>
    public GuideCall? GuideCall { get; private set; }

    /// <summary>The last event that was played.</summary>
    public GuideProgress Progress => mGuideProgress;

    public static void Log(string color, string str) => SLogger.DebugFormat("<color={0}>{1}</color>", color, str);

    public static void LogFormat(string color, string format, params object[] param) =>
        Log(color, string.Format(format, param));

    public bool IsInGuide() => GuideParamGenerater is not null;

    public void Release()
    {
        // The generater must drop its registrations before the reference to it is cleared, or
        // screen changes and messages would still reach it. With no tutorial running this does
        // nothing.
        GuideParamGenerater?.Release();
        (GuideParamGenerater, GuideCall, mReporter, mGuideProgress) = (null, null, null, default);
    }

    public void OnLoginSucess()
    {
        // The battle runs on this device and outlives a lost connection; so must the script that steers it.
        if (IsInGuide() && LocalGuideBattle.Instance.IsUnderWay)
        {
            return;
        }

        // A repeated login would otherwise leave the earlier generater registered beside the new
        // one.
        Release();
        FreeGuideSystem.Instance.Release();

        var progress = GetCurProgress();
        var (finalId, finalSubId) = GetFinalProcess();
        var hasEnded = PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo is { NoviceGuideEndTimestamp: not 0 };
        // Either sign is enough: the end time kept in the player's record, or a stored position
        // that has reached the last process in the table.
        if (hasEnded || (progress.processId >= finalId && progress.processSubId >= finalSubId))
        {
            FreeGuideSystem.Instance.StartFreeGuide();
            Log("red", "引导------新手引导已结束");
            return;
        }

        var generater = new GuideParamGenerater();
        (GuideParamGenerater, GuideCall, mReporter, mGuideProgress) = (generater, new(generater), new(), progress);
        // The fields above must be set before this point, because the login parameter raised next
        // can play an event at once, and that reads the position and uses GuideCall.
        generater.Init(OnHandleParam);
        generater.OnLoginSucess();
    }

    private static GuideProgress GetCurProgress()
    {
        var stored = PlayerSystem.Instance.GetSettingValue(false, SettingType.GuideProcess, out var value) ? value : 0;
        // A stored 203 gives process 2, sub process 3. A missing setting counts as 0 and gives (0,
        // 0).
        var (id, subId) = Math.DivRem(stored, SubIdsPerProcess);
        if (Table.Instance.GetGuideProcessProp(id, subId)?.Group is not [.., var last] groups)
        {
            return new(id, subId, -1, 0);
        }

        // The stored process is a finished one, so the position is put on the last event of its
        // last group and the search moves on to the next process. The cast to int? makes Max
        // return null for an empty group instead of throwing.
        return new(id, subId, groups.Count - 1, EventsOf(last).Max(step => (int?)step.EventId) ?? 0);
    }

    private static void StoreServerProgress(int id, int subId)
    {
        SendMsg.UpdateSettingReq(false, (int)SettingType.GuideProcess, id * SubIdsPerProcess + subId);
        LogFormat("red", "引导------向服务器储存进度：{0},{1}", id, subId);
    }

    private void OnHandleParam(GuideParam param)
    {
        var process = Table.Instance.GetGuideProcessProp(mGuideProgress.processId, mGuideProgress.processSubId);
        var group = process?.Group.ElementAtOrDefault(mGuideProgress.groupIndex);
        var last = FindEvent(group, mGuideProgress.eventId);
        // The end is noticed only when a parameter arrives after the last event has been played,
        // not while that event is being handled.
        if (GetCandidate(process, group) is not var (nextProcess, nextGroup))
        {
            End();
        }
        else if (HandleGroup(last, nextGroup, param) is { } fired && IsInGuide())
        {
            // A call made by the event may have released the tutorial. The IsInGuide test then
            // keeps the cleared position from being overwritten.
            UpdateProgress(nextProcess, nextGroup, fired);
        }
    }

    // Every later event of the group may fire, up to the first that is necessary.
    private GuideEventProp? HandleGroup(GuideEventProp? last, GuideGroup group, GuideParam param)
    {
        foreach (var step in EventsOf(group))
        {
            // With the last event at 3, events 1 to 3 of the same group are passed over. If that
            // event has ResetOrder set, the whole group is open again, including events already
            // played.
            if (last is { ResetOrder: false } && last.GroupId == step.GroupId && step.EventId <= last.EventId)
            {
                continue;
            }

            if (HandleEvent(last, step, param))
            {
                return step;
            }

            // Suppose 2 is optional and 3 is necessary: a parameter that fits 3 plays it and
            // leaves 2 out, but 4 cannot play before 3 has.
            if (step.Necessary)
            {
                break;
            }
        }
        return null;
    }

    private bool HandleEvent(GuideEventProp? last, GuideEventProp step, GuideParam param)
    {
        if (
            !GuidePrecondition.CheckPrecondition(step.Precondition)
            || !GuideTrigger.CheckTrigger(step.TriggerCondition, param, last?.Button ?? "")
        )
        {
            return false;
        }

        // The calls come first because the button is looked up only once, and its screen may be
        // one that a call opens.
        GuideCall?.HandleCall(step.Calls);
        GuideButton.ShowGuideButton(step.Button, step.ButtonCalls);
        return true;
    }

    private void UpdateProgress(GuideProcessProp process, GuideGroup group, GuideEventProp step)
    {
        // The group is matched by name, and the last match in the process gives the index that
        // GetNextGroup continues from.
        var groupIndex = process.Group.ToList().FindLastIndex(other => other.Name == group.Name);
        mGuideProgress = new(process.Id, process.SubId, groupIndex, step.EventId);
        if (step.IsReportNode)
        {
            mReporter?.ReportNode(step.GroupId, step.EventId, step.Name, step.Des);
            LogFormat(
                "red",
                "引导------数据打点：{0},{1},{2},{3}",
                process.Id,
                process.SubId,
                step.GroupId,
                step.EventId
            );
        }
        // Progress reaches the server only after the last event of a key group. A player who
        // leaves earlier resumes behind the previously stored process, and one who leaves later
        // skips the groups that remain in this process.
        if (group.IsKeyNode && FindEvent(group, step.EventId + 1) is null)
        {
            StoreServerProgress(process.Id, process.SubId);
        }

        LogFormat(
            "red",
            "引导------进度报告：引导流程：{0}({1}_{2}),引导事件：{3}({4}_{5})",
            process.Des1,
            process.Id,
            process.SubId,
            step.Name,
            step.GroupId,
            step.EventId
        );
    }

    private void End()
    {
        // Releasing first means that listeners to the event below already see IsInGuide as false,
        // and that this tutorial's own generater no longer hears it.
        Release();
        FreeGuideSystem.Instance.StartFreeGuide();
        EventMgr.Instance.Dispatch(EEventType.ForceGuideFinished);
        Log("red", "引导------新手引导结束");
    }

    /// <summary>A place in the script; the group index is -1 when there is none.</summary>
    public readonly record struct GuideProgress(int processId, int processSubId, int groupIndex, int eventId);
}
