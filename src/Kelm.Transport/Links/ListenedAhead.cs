namespace Kelm.Transport;

/// <summary>
/// A network whose first ports are opened as it is made, so that a server can say where it listens, and its clients
/// connect there, before it is ready to serve them: the links that they open wait at their port until the server takes
/// them. Each listen for a free port takes the next of these in the order in which they were opened; any other listen,
/// and every one past them, opens a port anew.
/// </summary>
public sealed class ListenedAhead : INetwork, IDisposable
{
    private readonly INetwork mNetwork;
    private readonly int mMaxPacketLength;
    private readonly Queue<ILinkListener> mOpened = [];

    /// <param name="count">How many free ports are opened now.</param>
    /// <param name="maxMessageLength">The longest message that the flows on them take.</param>
    /// <exception cref="IOException">A port cannot be opened.</exception>
    public ListenedAhead(INetwork network, int count, int maxMessageLength)
    {
        mNetwork = network;
        mMaxPacketLength = Packet.MaxLength(maxMessageLength);
        try
        {
            for (var i = 0; i < count; i++)
            {
                mOpened.Enqueue(network.Listen(0, mMaxPacketLength));
            }
        }
        catch (IOException)
        {
            Dispose();
            throw;
        }

        Ports = [.. mOpened.Select(listener => listener.Port)];
    }

    /// <summary>The ports opened ahead, in the order in which listens take them.</summary>
    public IReadOnlyList<int> Ports { get; }

    public ILink Connect(string host, int port, int maxPacketLength) => mNetwork.Connect(host, port, maxPacketLength);

    public ILinkListener Listen(int port, int maxPacketLength)
    {
        lock (mOpened)
        {
            if (port == 0 && maxPacketLength == mMaxPacketLength && mOpened.TryDequeue(out var opened))
            {
                return opened;
            }
        }

        return mNetwork.Listen(port, maxPacketLength);
    }

    /// <summary>Closes the ports that no listen has taken; those taken are their takers' to close.</summary>
    public void Dispose()
    {
        lock (mOpened)
        {
            while (mOpened.TryDequeue(out var listener))
            {
                listener.Dispose();
            }
        }
    }
}
