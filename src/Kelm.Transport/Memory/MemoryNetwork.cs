using System.Diagnostics.CodeAnalysis;

namespace Kelm.Transport;

/// <summary>A network inside one thread, timed by the given clock, that can delay, drop and cut. Hosts are ignored.</summary>
public sealed class MemoryNetwork(TimeProvider time, int seed = 0) : INetwork
{
    private const int FirstFreePort = 49152;

    private readonly Dictionary<int, Listener> mListeners = [];
    private readonly List<(int Port, MemoryLink Link)> mLinks = [];
    private readonly Random mRandom = new(seed);

    /// <summary>The time that every packet takes one way.</summary>
    public TimeSpan Latency { get; set; }

    /// <summary>The most that a packet is delayed beyond the latency.</summary>
    public TimeSpan Jitter { get; set; }

    /// <summary>
    /// The chance, from 0 to 1, that a packet is dropped for good, which breaks its link there: what was sent on it
    /// before still arrives.
    /// </summary>
    public double LossRate { get; set; }

    /// <summary>While set, no new link can be made.</summary>
    public bool IsUnreachable { get; set; }

    internal DateTimeOffset Now => time.GetUtcNow();

    // Packets arrive whole here, so their length is for the receiver to judge.
    public ILink Connect(string host, int port, int maxPacketLength) => Connect(port, owner: null);

    /// <summary>The same network as seen by one user of a machine: the servers can tell that its links are that user's.</summary>
    public INetwork OfUser(int uid) => new UserView(this, uid);

    private MemoryLink Connect(int port, int? owner)
    {
        var (near, far) = MemoryLink.CreatePair(this, owner);
        if (IsUnreachable || !mListeners.TryGetValue(port, out var listener))
        {
            near.Cut();
            return near;
        }

        mLinks.RemoveAll(entry => entry.Link.IsClosed);
        mLinks.Add((port, near));
        listener.Pending.Enqueue(far);
        return near;
    }

    // Packets arrive whole here, so their length is for the receiver to judge.
    public ILinkListener Listen(int port, int maxPacketLength)
    {
        if (port == 0)
        {
            port = Enumerable.Range(FirstFreePort, mListeners.Count + 1).First(free => !mListeners.ContainsKey(free));
        }

        var listener = new Listener(this, port);
        return mListeners.TryAdd(port, listener) ? listener : throw new IOException($"Port {port} is in use.");
    }

    /// <summary>Breaks every link, or those to one port, losing the packets on their way.</summary>
    public void Cut(int? port = null)
    {
        foreach (var entry in mLinks.Where(entry => port is null || entry.Port == port))
        {
            entry.Link.Cut();
        }
    }

    internal bool DrawLoss() => mRandom.NextDouble() < LossRate;

    internal DateTimeOffset DrawArrival() => Now + Latency + Jitter * mRandom.NextDouble();

    private sealed class UserView(MemoryNetwork network, int uid) : INetwork
    {
        public ILink Connect(string host, int port, int maxPacketLength) => network.Connect(port, uid);

        public ILinkListener Listen(int port, int maxPacketLength) => network.Listen(port, maxPacketLength);
    }

    private sealed class Listener(MemoryNetwork network, int port) : ILinkListener
    {
        public Queue<ILink> Pending { get; } = new();

        public int Port => port;

        public bool TryAccept([NotNullWhen(true)] out ILink? link) => Pending.TryDequeue(out link);

        public void Dispose()
        {
            network.mListeners.Remove(port);
            while (Pending.TryDequeue(out var link))
            {
                link.Close();
            }
        }
    }
}
