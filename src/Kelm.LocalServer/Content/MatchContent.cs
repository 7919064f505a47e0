namespace Kelm.LocalServer;

/// <summary>The timing of matches, in seconds, and what they earn.</summary>
public sealed record MatchContent
{
    public int FramesPerSecond { get; init; }
    public int RobotFillWait { get; init; }
    public int LoadingTimeout { get; init; }
    public int Overtime { get; init; }
    public int RecordsKept { get; init; }
    public Gains Victory { get; init; } = new();
    public Gains Defeat { get; init; } = new();
    public int WinStreakRankExp { get; init; }
    public List<int> ChestCycle { get; init; } = [];

    /// <summary>The experience that one outcome earns or costs.</summary>
    public sealed record Gains
    {
        public int RankExp { get; init; }
        public int CardExp { get; init; }
        public int RoleExp { get; init; }
        public int MvpRoleExp { get; init; }
    }
}
