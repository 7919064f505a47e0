namespace Kelm.Battle;

/// <summary>How a parallel node ends, and what it does with children that end before it or outlast it.</summary>
/// <param name="FailOnOne">One failed child fails the node; otherwise all must fail.</param>
/// <param name="SucceedOnOne">One successful child is enough; otherwise all must succeed.</param>
/// <param name="AbortOnExit">Children still running when the node ends lose their progress.</param>
/// <param name="RunChildrenOnce">A finished child keeps its result; otherwise it starts again at the next step.</param>
public readonly record struct ParallelPolicy(
    bool FailOnOne = false,
    bool SucceedOnOne = false,
    bool AbortOnExit = false,
    bool RunChildrenOnce = false
)
{
    public static ParallelPolicy All => default;

    public static ParallelPolicy One => new(SucceedOnOne: true);
}
