namespace Kelm.Battle;

/// <summary>
/// Sets off an NPC's time events after a delay and then at intervals. The delay is in battle time, but the interval
/// gains only one frame's time at each AI step: at 20 frames a second it lasts six times as long as it reads.
/// </summary>
public sealed class AiStageTimer : IPoolObj
{
    private AiEvent? mAiEvent;
    private int mDelay;
    private bool mIsDelay;
    private int mInterval;
    private int mStartTime;
    private int mIntervalElapse;

    public void Init(AiEvent aiEvent, int delay, int interval)
    {
        mAiEvent = aiEvent;
        mDelay = delay;
        mInterval = interval;
        mIsDelay = true;
        mStartTime = BattleTimer.CombatTime;
    }

    // Firing comes last: it may change the stage, which hands this timer to another row.
    public void Tick()
    {
        if (mIsDelay ? HasDelayEnded() : HasIntervalEnded())
        {
            mAiEvent?.Trigger(AiEventType.Time, 0);
        }
    }

    public void Reset()
    {
        mAiEvent = null;
        mIsDelay = false;
        mDelay = mInterval = mStartTime = mIntervalElapse = 0;
    }

    private bool HasDelayEnded()
    {
        mIsDelay = BattleTimer.CombatTime - mStartTime <= mDelay;
        return !mIsDelay;
    }

    private bool HasIntervalEnded()
    {
        if (mInterval <= 0)
        {
            return false;
        }

        mIntervalElapse += BattleTimer.DeltaTime;
        if (mIntervalElapse < mInterval)
        {
            return false;
        }

        mIntervalElapse -= mInterval;
        return true;
    }
}
