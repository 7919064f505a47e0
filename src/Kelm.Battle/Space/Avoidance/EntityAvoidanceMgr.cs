namespace Kelm.Battle;

/// <summary>Steers walking NPCs round each other. Each frame it works out the velocity of every second agent.</summary>
public sealed class EntityAvoidanceMgr
{
    /// <summary>The order decides which agents a frame recomputes, and which see each other's new state.</summary>
    private readonly List<AvoidanceAgent> mAgents = [];
    private readonly AvoidanceQuadtree mQuadtree = new();
    private readonly VelocitySolver mSolver = new();
    private FP mInverseDeltaTime;

    public void Init() => mInverseDeltaTime = FP._1 / BattleTimer.DeltaTimeSec;

    public void Release() => mAgents.Clear();

    public void AddAgent(AvoidanceAgent agent) => mAgents.Add(agent);

    public void RemoveAgent(AvoidanceAgent agent) => mAgents.Remove(agent);

    public void Tick()
    {
        foreach (var agent in mAgents)
            agent.PreCalculationCallback?.Invoke();
        mQuadtree.Build(mAgents);

        for (var i = BattleTimer.BattleFrame & 1; i < mAgents.Count; i += 2)
        {
            var agent = mAgents[i];
            agent.BufferSwitch();
            agent.CalculateNeighbours(mQuadtree);
            agent.CalculateVelocity(mSolver, mInverseDeltaTime);
        }
    }
}
