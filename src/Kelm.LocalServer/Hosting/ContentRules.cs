namespace Kelm.LocalServer;

/// <summary>The content port's rules: each time and count that its places and its HTTP layer read.</summary>
/// <param name="Places">How many connections have a place at once.</param>
internal sealed record ContentRules(int Places)
{
    /// <summary>
    /// The most places, however many descriptors the process may hold: a share of them, so that the battles, the
    /// records and the log always find theirs.
    /// </summary>
    public const int MostPlaces = 2048;

    /// <summary>
    /// The descriptors counted for each place: the places and the newcomers waiting for one hold at most half, and room
    /// is left for the memory of the connections given away that are still winding down; past either room a newcomer
    /// waits in the system's queue.
    /// </summary>
    public const int DescriptorsPerPlace = 8;

    /// <summary>The rules of a process that may hold so many descriptors.</summary>
    public static ContentRules ForDescriptors(int descriptors) =>
        new(Math.Min(MostPlaces, descriptors / DescriptorsPerPlace));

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

    /// <summary>The longest request body, in bytes; the game sends a few hundred.</summary>
    public long MaxRequestBodySize { get; init; } = 64 * 1024;

    /// <summary>
    /// The slowest that a request's body may arrive, in bytes a second, once <see cref="Silence"/> has passed.
    /// </summary>
    public double MinRequestBodyBytesPerSecond { get; init; } = 240;

    /// <summary>
    /// What a connection may have the server hold for it of a request's head, in bytes. With
    /// <see cref="MaxBufferedBytes"/>: the game sends a request of a few hundred bytes and reads its answer at once, so a
    /// crowd that piles up requests or leaves its answers unread holds no more than this each.
    /// </summary>
    public int MaxRequestHeadersSize { get; init; } = 16 * 1024;

    /// <summary>
    /// What a connection may have the server hold for it of what has arrived and not been answered yet, and of what has
    /// been answered and not read yet, in bytes each way.
    /// </summary>
    public int MaxBufferedBytes { get; init; } = 16 * 1024;

    /// <summary>
    /// The connections that the system has made and the server not taken yet. A crowd opening connections as fast as
    /// they are closed keeps this queue full; a newcomer that finds it full is not answered, and tries again only after
    /// one second, then three, seven and fifteen, so a long queue lets it wait its turn there instead. The system bounds
    /// it to its own most, 4,096 on a recent one.
    /// </summary>
    public int ListenQueue { get; init; } = 8192;
}
