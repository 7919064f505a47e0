namespace Kelm.LocalServer;

/// <summary>
/// The content port's rules: each time and count that its places and its HTTP layer read, by default those of
/// <see cref="ServerRules"/>; a server is given others by its options (<see cref="ServerOptions.ContentRules"/>).
/// </summary>
/// <param name="Places">How many connections have a place at once.</param>
public sealed record ContentRules(int Places)
{
    /// <summary>The most places, however many descriptors the process may hold.</summary>
    public const int MostPlaces = ServerRules.ContentMostPlaces;

    /// <summary>The rules of a process that may hold so many descriptors.</summary>
    public static ContentRules ForDescriptors(int descriptors) =>
        new(Math.Min(MostPlaces, descriptors / ServerRules.ContentDescriptorsPerPlace));

    /// <summary>See <see cref="ServerRules.ContentSilence"/>.</summary>
    public TimeSpan Silence { get; init; } = ServerRules.ContentSilence;

    /// <summary>See <see cref="ServerRules.ContentKeptStill"/>.</summary>
    public TimeSpan KeptStill { get; init; } = ServerRules.ContentKeptStill;

    /// <summary>See <see cref="ServerRules.ContentMostWait"/>.</summary>
    public TimeSpan MostWait { get; init; } = ServerRules.ContentMostWait;

    /// <summary>See <see cref="ServerRules.ContentShares"/>.</summary>
    public SharePolicy Shares { get; init; } = ServerRules.ContentShares;

    /// <summary>How many newcomers may wait, asking or not.</summary>
    public int WaitingRoom { get; init; } = Places * ServerRules.ContentWaitingPerPlace;

    /// <summary>How many connections given away may still be winding down before newcomers are refused.</summary>
    public int ClosingRoom { get; init; } = Places * ServerRules.ContentClosingPerPlace;

    /// <summary>See <see cref="ServerRules.ContentMaxRequestBody"/>.</summary>
    public long MaxRequestBodySize { get; init; } = ServerRules.ContentMaxRequestBody;

    /// <summary>See <see cref="ServerRules.ContentMinBodyBytesPerSecond"/>.</summary>
    public double MinRequestBodyBytesPerSecond { get; init; } = ServerRules.ContentMinBodyBytesPerSecond;

    /// <summary>See <see cref="ServerRules.ContentMaxRequestHeaders"/>.</summary>
    public int MaxRequestHeadersSize { get; init; } = ServerRules.ContentMaxRequestHeaders;

    /// <summary>See <see cref="ServerRules.ContentMaxBuffered"/>.</summary>
    public int MaxBufferedBytes { get; init; } = ServerRules.ContentMaxBuffered;

    /// <summary>See <see cref="ServerRules.ContentListenQueue"/>.</summary>
    public int ListenQueue { get; init; } = ServerRules.ContentListenQueue;
}
