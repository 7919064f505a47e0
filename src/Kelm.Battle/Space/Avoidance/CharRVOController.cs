namespace Kelm.Battle;

/// <summary>Joins a character to local avoidance. A frame's movement comes from the wish of an earlier frame.</summary>
public sealed class CharRVOController : EntityComponent
{
    private const int MaxNeighbours = 2;

    private readonly AvoidanceAgent mRvoAgent;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action? mLeave;

    public CharRVOController() => mRvoAgent = new AvoidanceAgent { PreCalculationCallback = OnUpdateAgentProperties };

    public bool Enable { get; private set; }

    public void Init()
    {
        Enable = BattleConst.EntityAvoidance;
        if (!Enable)
        {
            return;
        }

        mRvoAgent.Radius = entity.entityCollision.HitCircleRadius * entity.transform.Scale;
        (mRvoAgent.MaxNeighbours, mRvoAgent.CollidesWith) = (MaxNeighbours, AvoidanceAgent.DefaultLayer);
        entity.OnDelayDelete.Add(mLeave ??= Leave);
        World.EntityAvoidanceMgr.AddAgent(mRvoAgent);
    }

    public void SetTarget(FPVector3 pos, FP speed, FP maxSpeed) => mRvoAgent.SetTarget(pos.XZ, speed, maxSpeed);

    public void SetCollisionNormal(FPVector3 normal) => mRvoAgent.SetCollisionNormal(normal.XZ);

    public FPVector3 CalculateMovementDelta(FPVector3 position) =>
        FPVector2
            .ClampMagnitude(
                mRvoAgent.CalculatedTargetPoint - position.XZ,
                mRvoAgent.CalculatedSpeed * BattleTimer.DeltaTimeSec
            )
            .XOY;

    public override void Release() => Leave();

    public override void Reset()
    {
        Enable = false;
        mRvoAgent.Reset();
    }

    private void Leave() => mRvoAgent.Simulator?.RemoveAgent(mRvoAgent);

    private void OnUpdateAgentProperties() => mRvoAgent.Position = entity.transform.Position.XZ;
}
