namespace Kelm.Battle;

/// <summary>
/// The one producer of events for the presentation: one call is one event, in call order. Messages are attached as
/// they are, so a caller builds fresh ones; lists are copied. Events that their reader hands back are raised again.
/// </summary>
public sealed partial class SyncMgr : Singleton<SyncMgr>
{
    private readonly SpareEvents mSpares = new();
    private List<BattleMsg>? mMsgs;

    public bool EnableSync { get; set; }

    public void Init()
    {
        mMsgs = [];
        mSpares.Clear();
    }

    public void Release()
    {
        mMsgs = null;
        mSpares.Clear();
    }

    /// <summary>
    /// Takes back events that their reader is done with, to be raised again in place of new ones: only events of
    /// this battle, of which nothing is kept (nor their payloads), handed back on the thread that steps it.
    /// </summary>
    public void Recycle(List<BattleMsg> msgs)
    {
        if (mMsgs is null)
        {
            return;
        }
        foreach (var msg in msgs)
        {
            mSpares.Take(msg);
        }
    }

    public BattleMsg CreateBattleMsg(int cmd) =>
        new()
        {
            Head = new() { Cmd = cmd },
            CsBody = new(),
        };

    public void Sync(BattleMsg msg)
    {
        if (EnableSync)
        {
            mMsgs?.Add(msg);
        }
    }

    /// <summary>Hands everything raised so far to the main thread as one batch.</summary>
    public void EndFrame()
    {
        if (!EnableSync || mMsgs is null)
        {
            return;
        }
        foreach (var msg in mMsgs)
        {
            msg.Head.Cmd = (int)msg.CsBody.BgBodyCase;
        }
        BattleMsgQueue.Instance.AddMsgs(mMsgs);
        mMsgs.Clear();
    }

    public void SyncPositionChange(int eid, FPVector3 pos, bool immediate) =>
        SyncEntityPosChange(eid, pos.X.AsFloat, pos.Y.AsFloat, pos.Z.AsFloat, immediate);

    public void SyncRotationChange(int eid, FPVector3 pos, bool immediate) =>
        SyncEntityRotChange(eid, pos.X.AsFloat, pos.Y.AsFloat, pos.Z.AsFloat, immediate);

    public void SyncScaleChange(int eid, FP scale) => SyncEntityScaleChange(eid, scale.AsFloat);

    public void SyncBattleResult(
        int winTeamFlag,
        int reportFrame,
        uint statusHash,
        BattleDataStatistics battleDataStatistics
    ) =>
        SyncBattleResult(
            new()
            {
                WinTeamFlag = winTeamFlag,
                ReportFrame = reportFrame,
                StatusHash = statusHash,
                BattleDataStatistics = battleDataStatistics,
            }
        );

    public void SyncSkillSelectTarget(
        int skillSlot,
        int skillId,
        int skillIndex,
        ObjHandle target,
        IEnumerable<int> targetInnerIds,
        FPVector3 param,
        int commandSubType
    ) =>
        SyncSkillSelectTarget(
            skillSlot,
            skillId,
            skillIndex,
            target.index,
            target.inner_id,
            targetInnerIds,
            param.X.AsFloat,
            param.Y.AsFloat,
            param.Z.AsFloat,
            commandSubType
        );

    /// <summary>
    /// Queues an event and returns its empty body, from whose payload the head is numbered at hand-over. While
    /// nothing is listening it returns null, and the caller builds no payload.
    /// </summary>
    private BGBody? Raise()
    {
        if (!EnableSync)
        {
            return null;
        }
        var msg = mSpares.Msg();
        Sync(msg);
        return msg.CsBody;
    }

    /// <summary>
    /// Queues an event of a kind that is raised again whole, and returns its payload, every field of which the caller
    /// sets. While nothing is listening it returns null.
    /// </summary>
    private T? Raise<T>(SpareEvents.Spares<T> spares)
        where T : class, new()
    {
        if (!EnableSync)
        {
            return null;
        }
        var (msg, payload) = spares.Next();
        Sync(msg);
        return payload;
    }
}
