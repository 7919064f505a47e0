/*
 * Holds the agents of the avoidance simulation and runs their turns. Tick invokes each agent's
 * position callback, rebuilds the quadtree, then gives half the agents a turn: copy the inputs,
 * find neighbours, solve a velocity. Init must run before the first Tick, since the turns use the
 * inverse frame time that it stores.
 */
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

    public void Release()
    {
        // An agent that still named this simulation could not join another, as AddAgent would
        // throw.
        foreach (var agent in mAgents)
        {
            agent.Simulator = null;
        }

        mAgents.Clear();
    }

    public void AddAgent(AvoidanceAgent agent)
    {
        if (agent.Simulator == this)
        {
            throw new ArgumentException("The agent is already in the simulation");
        }

        if (agent.Simulator is not null)
        {
            throw new ArgumentException("The agent is already added to another simulation");
        }

        agent.Simulator = this;
        mAgents.Add(agent);
    }

    public void RemoveAgent(AvoidanceAgent agent)
    {
        if (!mAgents.Remove(agent))
        {
            throw new ArgumentException("The agent is not added to this simulation");
        }

        agent.Simulator = null;
    }

    public void Tick()
    {
        foreach (var agent in mAgents)
        {
            agent.PreCalculationCallback?.Invoke();
        }

        mQuadtree.Build(mAgents);

        // Even frames take indices 0, 2, 4 and odd ones 1, 3, 5. Removing an agent shifts those
        // after it into the other half.
        for (var i = BattleTimer.BattleFrame & 1; i < mAgents.Count; i += 2)
        {
            var agent = mAgents[i];
            agent.BufferSwitch();
            agent.CalculateNeighbours(mQuadtree);
            agent.CalculateVelocity(mSolver, mInverseDeltaTime);
        }
    }
}
