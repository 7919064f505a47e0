namespace Kelm.Battle;

/// <summary>An NPC's script: by stage, the timers, health thresholds and new targets at which it changes its ways.</summary>
public sealed class AiEvent : IPoolObj
{
    private readonly List<int> mInvalidEventProp = [];
    private readonly List<AiStageTimer> mAiStageTimer = [];
    private IReadOnlyDictionary<int, IReadOnlyList<AiEventProp>>? mEventGroup;
    private IReadOnlyList<AiEventProp> mCurEventList = [];

    public int CurStage { get; private set; }

    public BTEvent OnChangeStage { get; } = new();
    public BTEvent<int> OnCastSkill { get; } = new();
    public BTEvent<int> OnChangeSkillList { get; } = new();

    public bool Init(int id)
    {
        mEventGroup = Table.Instance.GetCharAiEventDic(id);
        if (mEventGroup is null)
        {
            SLogger.ErrorFormat("未找到AI事件组:{0}", id);
            return false;
        }
        ChangeStage(1);
        return true;
    }

    public void ChangeStage(int stage)
    {
        CurStage = stage;
        ClassPoolMgr.Instance.ReturnAndClear(mAiStageTimer);
        mInvalidEventProp.Clear();
        mCurEventList = mEventGroup?.GetValueOrDefault(stage) ?? [];
        foreach (var row in mCurEventList)
        {
            if (row.EventType != AiEventType.Time)
            {
                continue;
            }

            var timer = ClassPoolMgr.Instance.Get<AiStageTimer>();
            timer.Init(this, row.EventTypeParam.ElementAtOrDefault(0), row.EventTypeParam.ElementAtOrDefault(1));
            mAiStageTimer.Add(timer);
        }
        OnChangeStage.Invoke();
    }

    // Here and in Trigger a change of stage swaps the list under the walk, which goes on in the new one to its end.
    public void Tick()
    {
        for (int i = 0, count = mAiStageTimer.Count; i < count && i < mAiStageTimer.Count; i++)
        {
            mAiStageTimer[i].Tick();
        }
    }

    /// <summary>Runs every row of the type, so one timer sets off all the time rows of its stage.</summary>
    public void Trigger(AiEventType type, int param)
    {
        for (int i = 0, count = mCurEventList.Count; i < count && i < mCurEventList.Count; i++)
        {
            var row = mCurEventList[i];
            if (row.EventType == type && (type != AiEventType.LifeLessLessThan || CrossesThreshold(row, param)))
            {
                Act(row);
            }
        }
    }

    public void Reset()
    {
        mEventGroup = null;
        mCurEventList = [];
        mInvalidEventProp.Clear();
        ClassPoolMgr.Instance.ReturnAndClear(mAiStageTimer);
        CurStage = 0;
        OnChangeStage.Clear();
        OnCastSkill.Clear();
        OnChangeSkillList.Clear();
    }

    private static void Raise(BTEvent<int> answer, AiEventProp row, string zeroFailure)
    {
        if (row.EventActionParam.Count == 0)
        {
            SLogger.ErrorFormat("操作参数数量不能等于0，AiEventProp.Id:{0}", row.Id);
        }
        else if (row.EventActionParam[0] == 0)
        {
            SLogger.ErrorFormat(zeroFailure, row.Id);
        }
        else
        {
            answer.Invoke(row.EventActionParam[0]);
        }
    }

    /// <summary>True once for each entry into the stage.</summary>
    private bool CrossesThreshold(AiEventProp row, int healthPercent)
    {
        if (
            row.EventTypeParam is not [var threshold, ..]
            || healthPercent > threshold
            || mInvalidEventProp.Contains(row.Id)
        )
        {
            return false;
        }

        mInvalidEventProp.Add(row.Id);
        return true;
    }

    private void Act(AiEventProp row)
    {
        switch (row.EventAction)
        {
            // A row that names no stage leaves the stage as it is.
            case AiEventActionType.ChangeStage when row.EventActionParam is [var stage, ..]:
                ChangeStage(stage);
                break;
            case AiEventActionType.CastSkill:
                Raise(OnCastSkill, row, "技能ID不能为0, AiEventProp.Id:{0}");
                break;
            case AiEventActionType.ChangeSkillList:
                Raise(OnChangeSkillList, row, "技能列表ID不能为0， AiEventProp.Id:{0}");
                break;
        }
    }
}
