namespace Kelm.Transport;

/// <summary>What a <see cref="FlowServer"/> accepts and how long it waits.</summary>
public sealed record FlowServerOptions(int MagicNumber)
{
    /// <summary>0 picks a free port.</summary>
    public int Port { get; init; }

    /// <summary>
    /// Past it a new client takes the place of the connection that has been without its link, or closed, the longest,
    /// or else of the one, past its <see cref="SignInTime"/> and not admitted, whose client has been silent longest;
    /// only when there is neither is it refused.
    /// </summary>
    public int MaxConnections { get; init; } = 256;

    /// <summary>How long a new connection keeps its place, while the server is full, without being admitted.</summary>
    public TimeSpan SignInTime { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The longest message that a client may send, in bytes.</summary>
    public int MaxMessageLength { get; init; } = 64 * 1024;

    /// <summary>A client that leaves more bytes than this unconfirmed is dropped.</summary>
    public long MaxBacklog { get; init; } = 16 * 1024 * 1024;

    /// <summary>How long a connection without a link waits for its client; longer than any client keeps trying.</summary>
    public TimeSpan ResumeWindow { get; init; } = TimeSpan.FromSeconds(130);
}
