namespace Kelm.Game;

/// <summary>Reports the steps of one run of a tutorial to analytics, each with the time since the one before.</summary>
internal sealed class GuideReporter
{
    private const int StepsPerGroup = 100;

    private readonly string? mUidStr = PlayerSystem.Instance.GetPlayerInfo()?.AccountInfo?.Uid.ToString();
    private readonly string? mAccountCreateTimeStr = PlayerSystem
        .Instance.GetPlayerInfo()
        ?.AccountInfo?.RegTime.ToString();
    private float? mLastEventTimeStamp;

    public void ReportNode(int groupId, int stepId, string name, string des)
    {
        var now = Time.RealSinceStart * 1000;
        var elapse = (int)(now - mLastEventTimeStamp ?? 0);
        mLastEventTimeStamp = now;
        TraceEventMgr.Instance.TraceNoviceGuide(
            mUidStr,
            mAccountCreateTimeStr,
            groupId * StepsPerGroup + stepId,
            name,
            des,
            elapse
        );
    }
}
