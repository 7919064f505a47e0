namespace Kelm.LocalServer;

/// <summary>Who the robots are and how well they play.</summary>
public sealed record RobotContent
{
    public List<Tier> Tiers { get; init; } = [];
    public int TopRankExp { get; init; }
    public int TopCardExp { get; init; }
    public List<string> Names { get; init; } = [];

    /// <summary>The robots' strength from one rank grade on. An ally is a robot on a side with a player.</summary>
    public sealed record Tier
    {
        public int FromGrade { get; init; }
        public int AllyAiLevel { get; init; }
        public int EnemyAiLevel { get; init; }
        public int AiModule { get; init; }
    }
}
