namespace Kelm.Battle;

/// <summary>The spawners' timer: fires after a first delay and then after each interval, counting only while enabled.</summary>
public sealed class RefreshItemCreator : EntityComponent
{
    /// <summary>Every wait lasts longer than this, in milliseconds.</summary>
    private const int MinWait = 500;

    private int mElapse;
    private int mRefreshDelay;
    private int mRefreshInterval;
    private bool mHasFired;

    public bool Enable { get; set; }

    public BTEvent OnRefresh { get; } = new();

    public void Init(int delay, int refreshInterval)
    {
        entity.RegisterTick(Tick);
        (mRefreshDelay, mRefreshInterval) = (delay, refreshInterval);
    }

    public void SetInterval(int refreshInterval) => mRefreshInterval = refreshInterval;

    public override void Reset()
    {
        mElapse = mRefreshDelay = mRefreshInterval = 0;
        mHasFired = Enable = false;
        OnRefresh.Clear();
    }

    private void Tick()
    {
        if (!Enable)
        {
            return;
        }

        mElapse += BattleTimer.DeltaTime;
        if (mElapse <= MinWait || mElapse < (mHasFired ? mRefreshInterval : mRefreshDelay))
        {
            return;
        }

        OnRefresh.Invoke();
        mHasFired = true;
        mElapse = 0;
    }
}
