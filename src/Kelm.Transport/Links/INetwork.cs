namespace Kelm.Transport;

/// <summary>Makes links: over UDP in the game, in memory for headless runs.</summary>
public interface INetwork
{
    /// <summary>
    /// Starts to connect and returns at once. Every failure shows as a closed link. A server that sends a packet
    /// longer than <paramref name="maxPacketLength"/> leaves an empty packet in its place, as soon as the network can
    /// tell.
    /// </summary>
    ILink Connect(string host, int port, int maxPacketLength);

    /// <summary>
    /// Listens on the loopback address; port 0 picks a free port. A link that sends a packet longer than
    /// <paramref name="maxPacketLength"/> receives an empty packet in its place, as soon as the network can tell.
    /// </summary>
    /// <exception cref="IOException">The port is in use.</exception>
    ILinkListener Listen(int port, int maxPacketLength);
}
