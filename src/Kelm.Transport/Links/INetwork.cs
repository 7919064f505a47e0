namespace Kelm.Transport;

/// <summary>Makes links: over UDP in the game, in memory for headless runs.</summary>
public interface INetwork
{
    /// <summary>Starts to connect and returns at once. Every failure shows as a closed link.</summary>
    ILink Connect(string host, int port);

    /// <summary>Listens on the loopback address; port 0 picks a free port.</summary>
    /// <exception cref="IOException">The port is in use.</exception>
    ILinkListener Listen(int port);
}
