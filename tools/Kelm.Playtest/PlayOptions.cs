namespace Kelm.Playtest;

/// <summary>How a <see cref="GameDriver"/> runs the game.</summary>
public sealed record PlayOptions
{
    public bool InWindow { get; init; }

    /// <summary>Receives the screenshots of a run in a window.</summary>
    public string? ShotFolder { get; init; }

    /// <summary>A content server to play against in real time, in place of one in memory.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>Starts the server on real sockets and this clock, in place of one in memory. The game runs in real time.</summary>
    public TimeProvider? UdpServerClock { get; init; }

    /// <summary>
    /// Plays as the game does, against its profile's server in a process of its own, which is started unless it runs;
    /// the number hurries that server's clock. A profile that another game holds gets the game's notice instead.
    /// </summary>
    public int? ProfileServerSpeed { get; init; }

    /// <summary>The game learns the server's address only when this is done, as when a host is still starting it.</summary>
    public Task? ServerReady { get; init; }

    /// <summary>Keeps the saves and the account; by default they go to a folder that is deleted afterwards.</summary>
    public string? Profile { get; init; }
    public string Content { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");
    public bool IsOffline { get; init; }

    /// <summary>Asks a long scenario for its short form.</summary>
    public bool IsShort { get; init; }

    /// <summary>Seeds a scenario of random play; each has a default of its own.</summary>
    public int? Seed { get; init; }

    /// <summary>How many rounds a scenario of random play plays; each has a default of its own.</summary>
    public int? Length { get; init; }

    /// <summary>How many times a scenario that measures a start starts the game.</summary>
    public int? Runs { get; init; }

    /// <summary>Frames to a second of game time.</summary>
    public int FrameRate { get; init; } = 30;

    /// <summary>The window's short side in pixels.</summary>
    public int WindowSide { get; init; } = 512;

    /// <summary>Null leaves it to the renderer, as the game does.</summary>
    public bool? Antialias { get; init; } = true;

    /// <summary>The real time, from whose minute and second the clock of a run against the server in memory starts.</summary>
    public TimeProvider RealClock { get; init; } = TimeProvider.System;

    /// <summary>
    /// Moves the date of a server that the run starts on real sockets or in a process of its own off the real time. By
    /// default the run's first driver puts it in the first hour of the server's day, at the real minute and second, as
    /// the server in memory starts, and hands the same shift to the second players it starts.
    /// </summary>
    public TimeSpan? ServerClockShift { get; init; }

    /// <summary>The options of the server that the driver starts.</summary>
    public LocalServer.ServerOptions Server { get; init; } = new() { SkipTutorial = true, Seed = 1 };

    /// <summary>Puts itself between the game and the network, as a server that misbehaves shapes what reaches the game.</summary>
    public Func<Transport.INetwork, Transport.INetwork>? ClientNetwork { get; init; }

    /// <summary>Prints the game's log from this level up; by default nothing.</summary>
    public LogLevel? LogLevel { get; init; }
}
