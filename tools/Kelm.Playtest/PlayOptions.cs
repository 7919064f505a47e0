namespace Kelm.Playtest;

/// <summary>How a <see cref="GameDriver"/> runs the game.</summary>
public sealed record PlayOptions
{
    public bool InWindow { get; init; }

    /// <summary>Receives the screenshots of a run in a window.</summary>
    public string? ShotFolder { get; init; }

    /// <summary>A content server to play against in real time, in place of one in memory.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>Keeps the saves and the account; by default they go to a folder that is deleted afterwards.</summary>
    public string? Profile { get; init; }
    public string Content { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");
    public bool IsOffline { get; init; }

    /// <summary>The options of the server in memory.</summary>
    public LocalServer.ServerOptions Server { get; init; } = new() { SkipTutorial = true, Seed = 1 };

    /// <summary>Prints the game's log from this level up; by default nothing.</summary>
    public LogLevel? LogLevel { get; init; }
}
