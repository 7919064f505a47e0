namespace Kelm.LocalServer;

/// <summary>How a local server is run.</summary>
public sealed record ServerOptions
{
    /// <summary>Where the players' records are kept; null keeps them in memory only.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The content server's HTTP port; 0 picks a free one. The other ports are always picked.</summary>
    public int Port { get; init; }

    /// <summary>Players count as having finished the tutorial.</summary>
    public bool SkipTutorial { get; init; }

    /// <summary>Makes battle seeds, line-ups, chests and quests repeatable. Keys and tokens stay random.</summary>
    public int? Seed { get; init; }

    /// <summary>Says how battles went; by default the server replays them on its tables' content.</summary>
    public IReferee? Referee { get; init; }

    /// <summary>
    /// The content port's rules; null sizes them by the descriptors that the process may hold, each other figure as
    /// <see cref="ServerRules"/> has it.
    /// </summary>
    public ContentRules? ContentRules { get; init; }

    /// <summary>Replaces the content that was built into the server.</summary>
    public ServerContent? Content { get; init; }

    /// <summary>
    /// Reads the secret of the profile that the server serves, with which it proves so to the profile's game; null while
    /// there is none. Asked at each proof, since the game makes the secret anew when others could have read it.
    /// </summary>
    public Func<byte[]?>? Secret { get; init; }

    /// <summary>
    /// Reads the one account that the server signs in, with its key: that of the profile whose game it serves. Null
    /// serves every account; a reader that finds none serves none. Asked at each sign-in, since the game makes its
    /// account when it first signs in.
    /// </summary>
    public Func<(string Account, string Key)?>? OwnAccount { get; init; }

    /// <summary>
    /// Called once, on the sessions' thread, when a player has first signed in: by then the server has served all that
    /// a game's start asks of it, and what it does later is for the players.
    /// </summary>
    public Action? FirstSignIn { get; init; }
}
