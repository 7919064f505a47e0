namespace Kelm.Battle;

/// <summary>What a hero earns by time alone, in stages; the last stage holds to the end of the battle.</summary>
public abstract class HeroAutoIncome : EntityComponent
{
    private Stage mStage;
    private int mCurStage;
    private bool mEndStage;
    private int mElapse;
    private int mAutoInterval;
    private int mIntervalElapse;

    public override void Reset()
    {
        mStage = default;
        mEndStage = false;
        mCurStage = mElapse = mAutoInterval = mIntervalElapse = 0;
    }

    protected abstract Stage? GetStage(int id);

    protected abstract void Grant(int amount);

    protected void Start(int interval)
    {
        mAutoInterval = interval;
        ChangeStage();
        entity.RegisterTick(Tick);
    }

    protected virtual void Tick()
    {
        if (!mEndStage)
        {
            mElapse += BattleTimer.DeltaTime;
            if (mElapse >= mStage.EndTime)
            {
                ChangeStage();
            }
        }
        if (mStage.Amount < 1)
        {
            return;
        }

        mIntervalElapse += BattleTimer.DeltaTime;
        if (mIntervalElapse < mAutoInterval)
        {
            return;
        }

        Grant(mStage.Amount);
        mIntervalElapse -= mAutoInterval;
    }

    private void ChangeStage()
    {
        if (GetStage(++mCurStage) is { } stage)
        {
            mStage = stage;
        }
        else
        {
            mEndStage = true;
        }
    }

    /// <param name="EndTime">Milliseconds since the hero was created.</param>
    /// <param name="Amount">Granted at each interval.</param>
    protected readonly record struct Stage(int EndTime, int Amount);
}
