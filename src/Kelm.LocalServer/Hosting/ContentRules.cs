namespace Kelm.LocalServer;

/// <summary>The content port's rules: each time and count that its places and its HTTP layer read.</summary>
/// <param name="Places">How many connections have a place at once.</param>
internal sealed record ContentRules(int Places)
{
    /// <summary>
    /// How long a newcomer may keep still before it asks, and how long the HTTP layer then gives its request's head or
    /// body to arrive: a client on this machine sends its request at once.
    /// </summary>
    public TimeSpan Silence { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// How long a newcomer that asks waits for a free place before it takes the one held longest: a client that reads
    /// has its answer far sooner.
    /// </summary>
    public TimeSpan MostWait { get; init; } = TimeSpan.FromSeconds(0.5);

    /// <summary>How many newcomers may wait, asking or not.</summary>
    public int WaitingRoom { get; init; } = Places * 3;

    /// <summary>How many connections given away may still be winding down before newcomers are refused.</summary>
    public int ClosingRoom { get; init; } = Places * 4;
}
