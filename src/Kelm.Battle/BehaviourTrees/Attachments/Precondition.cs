namespace Kelm.Battle;

/// <summary>A test that a node must pass to run; it joins the tests before it with "and" unless marked otherwise.</summary>
public sealed record Precondition<TAgent>(
    int Id,
    PreconditionPhase Phase,
    Func<TAgent, bool> Test,
    bool JoinsWithOr = false
);
