/*
 * Sorts agents by working position into a tree of quarters, so that a neighbour search can skip
 * distant ones. Build bounds all agents and inserts them one by one, splitting full leaves; a
 * query then descends into the quarters within reach and offers what it finds to the asking agent,
 * which does the filtering. Leaves chain their agents through the agents' own Next field, so an
 * agent can be in only one tree at a time.
 */
namespace Kelm.Battle;

/// <summary>Finds the agents near one. Rebuilt every frame into the same nodes.</summary>
internal sealed class AvoidanceQuadtree
{
    private const int LeafSize = 15;
    private const int MaxSplitDepth = 10;
    private const int Quarters = 4;

    // A child's place among its four siblings.
    private const int HighX = 2;
    private const int HighY = 1;

    private Node[] mNodes = new Node[16];
    private int mFilledNodes;
    private FPBounds2 mBounds;

    public void Build(List<AvoidanceAgent> agents)
    {
        // Slot 0 is the root, so no child has index 0 and a child00 of 0 can mark a leaf.
        mNodes[0] = default;
        mFilledNodes = 1;
        if (agents.Count == 0)
        {
            return;
        }

        var (min, max) = (agents[0].WorkingPosition, agents[0].WorkingPosition);
        foreach (var agent in agents)
        {
            // The minimum by way of the maximum: for 3 and 5, -max(-3, -5) gives 3.
            min = -FPVector2.Max(-min, -agent.WorkingPosition);
            max = FPVector2.Max(max, agent.WorkingPosition);
        }
        mBounds.SetMinMax(min, max);

        foreach (var agent in agents)
        {
            Insert(agent);
        }
    }

    /// <summary>Offers the agent everyone who might reach it within its horizon.</summary>
    public void Query(AvoidanceAgent agent) => Query(agent, 0, mBounds);

    private static int QuarterOf(FPVector2 p, FPVector2 center) =>
        (p.X > center.X ? HighX : 0) + (p.Y > center.Y ? HighY : 0);

    private static FPBounds2 Quarter(FPBounds2 bounds, int quarter)
    {
        var (min, center, max) = (bounds.Min, bounds.Center, bounds.Max);
        var (left, right) = (quarter & HighX) != 0 ? (center.X, max.X) : (min.X, center.X);
        var (bottom, top) = (quarter & HighY) != 0 ? (center.Y, max.Y) : (min.Y, center.Y);
        bounds.SetMinMax(left, bottom, right, top);
        return bounds;
    }

    private void Insert(AvoidanceAgent agent)
    {
        var (index, bounds) = (0, mBounds);
        for (var depth = 1; ; depth++)
        {
            if (mNodes[index].IsLeaf)
            {
                // The root is at depth 1, so the last split happens at depth 10. A leaf at depth
                // 11 takes any number of agents, since those on one spot could never be split
                // apart.
                if (mNodes[index].count < LeafSize || depth > MaxSplitDepth)
                {
                    break;
                }

                Split(index, bounds.Center);
            }

            // Counted on the way down, so that an inner node's top speed also covers the agent
            // about to land below it.
            mNodes[index].CountSpeed(agent);
            var quarter = QuarterOf(agent.WorkingPosition, bounds.Center);
            (index, bounds) = (mNodes[index].child00 + quarter, Quarter(bounds, quarter));
        }
        mNodes[index].Add(agent);
    }

    private void Split(int index, FPVector2 center)
    {
        // Grown before the reference below is taken, which would otherwise point into the old
        // array.
        if (mFilledNodes + Quarters > mNodes.Length)
        {
            Array.Resize(ref mNodes, mNodes.Length * 2);
        }

        // These slots may still hold nodes of an earlier build, as Build resets only the root.
        Array.Clear(mNodes, mFilledNodes, Quarters);

        ref var node = ref mNodes[index];
        node.child00 = mFilledNodes;
        mFilledNodes += Quarters;
        while (node.linkedList is { } agent)
        {
            // The list must move on first, because Add overwrites the agent's Next.
            node.linkedList = agent.Next;
            mNodes[node.child00 + QuarterOf(agent.WorkingPosition, center)].Add(agent);
        }
    }

    private void Query(AvoidanceAgent agent, int index, FPBounds2 bounds)
    {
        var node = mNodes[index];
        var reach = agent.ReachAgainst(node.maxSpeed);
        for (var other = node.linkedList; other is not null; other = other.Next)
        {
            agent.InsertAgentNeighbour(other, reach * reach);
        }

        if (node.IsLeaf)
        {
            return;
        }

        var offset = agent.WorkingPosition - bounds.Center;
        for (var quarter = 0; quarter < Quarters; quarter++)
        {
            // With the agent 3 left of the centre and a reach of 5, -3 > -5 lets in the high-X
            // quarters too; at 6 left they are skipped.
            var reachesX = (quarter & HighX) != 0 ? offset.X > -reach : offset.X < reach;
            var reachesY = (quarter & HighY) != 0 ? offset.Y > -reach : offset.Y < reach;
            if (reachesX && reachesY)
            {
                Query(agent, node.child00 + quarter, Quarter(bounds, quarter));
            }
        }
    }

    private struct Node
    {
        /// <summary>The first of four consecutive children; 0 in a leaf.</summary>
        public int child00;
        public AvoidanceAgent? linkedList;
        public int count;

        /// <summary>The speed of the fastest agent in or below this node.</summary>
        public FP maxSpeed;

        public readonly bool IsLeaf => child00 == 0;

        public void CountSpeed(AvoidanceAgent agent) => maxSpeed = FPMath.Max(maxSpeed, agent.CalculatedSpeed);

        public void Add(AvoidanceAgent agent)
        {
            (agent.Next, linkedList) = (linkedList, agent);
            count++;
            CountSpeed(agent);
        }
    }
}
