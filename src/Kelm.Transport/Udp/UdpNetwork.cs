using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Kelm.Transport;

/// <summary>Reliable UDP. Keep-alive and resending run on background threads, so a stalled caller loses no link.</summary>
/// <param name="updateMilliseconds">How often the links' threads resend, acknowledge and ask after their peers.</param>
/// <param name="idleMilliseconds">How often they look at links on which nothing waits.</param>
public sealed class UdpNetwork(
    int updateMilliseconds = ConnectionRules.LinkUpdateMilliseconds,
    int idleMilliseconds = ConnectionRules.LinkIdleMilliseconds
) : INetwork
{
    internal const string ConnectKey = "kelm";

    // How long a link's receiving thread waits on its socket for a datagram before it looks whether its manager is to
    // stop, which wakes it at once (PacedManager.End): a wait of the library's 50 ms woke every idle link's receiving
    // thread twenty times a second.
    private const int ReceiveWaitMicroseconds = 1_000_000;

    // Failures reach the caller as closed links and exceptions; the library would also print them.
    static UdpNetwork() => NetDebug.Logger = new SilentLogger();

    /// <summary>
    /// What the links' receiving threads do once they have told their managers of a datagram, before it is read: the
    /// tests hold them there, as a busy machine may.
    /// </summary>
    internal Action? Hearing { get; init; }

    public ILink Connect(string host, int port, int maxPacketLength)
    {
        var link = new UdpLink();
        _ = Task.Run(() => DialAsync(link, host, port, maxPacketLength, Pace, Hearing));
        return link;
    }

    public ILinkListener Listen(int port, int maxPacketLength) => new UdpListener(port, maxPacketLength, Pace, Hearing);

    private (int Busy, int Idle) Pace => (updateMilliseconds, idleMilliseconds);

    /// <param name="pace">How often the link's threads look at what waits, and at links on which nothing does.</param>
    /// <param name="hearing">See <see cref="Hearing"/>.</param>
    internal static PacedManager CreateManager(
        EventBasedNetListener events,
        FragmentGuard guard,
        (int Busy, int Idle) pace,
        Action? hearing
    )
    {
        var manager = new PacedManager(events, guard, pace.Busy, pace.Idle)
        {
            UnsyncedEvents = true,
            UnsyncedDeliveryEvent = true,
            AutoRecycle = true,
            IPv6Enabled = false,
            UpdateTime = pace.Busy,
            ReceivePollingTime = ReceiveWaitMicroseconds,
            PingInterval = ConnectionRules.LinkPingMilliseconds,
            DisconnectTimeout = ConnectionRules.LinkLossMilliseconds,
            ReconnectDelay = ConnectionRules.LinkConnectRetryMilliseconds,
            MaxConnectAttempts = ConnectionRules.LinkConnectAttempts,
        };
        guard.Heard = hearing is null
            ? manager.Heard
            : () =>
            {
                manager.Heard();
                hearing();
            };
        return manager;
    }

    private static async Task DialAsync(
        UdpLink link,
        string host,
        int port,
        int maxPacketLength,
        (int Busy, int Idle) pace,
        Action? hearing
    )
    {
        PacedManager? manager = null;
        try
        {
            var addresses = await Dns.GetHostAddressesAsync(host);
            if (addresses.MinBy(address => address.AddressFamily != AddressFamily.InterNetwork) is not { } target)
            {
                return;
            }

            var endPoint = new IPEndPoint(target, port);

            var events = new EventBasedNetListener();
            events.ConnectionRequestEvent += request => request.Reject();
            events.PeerConnectedEvent += link.OnConnected;
            events.NetworkReceiveEvent += (_, reader, _, _) => link.OnReceived(reader.GetRemainingBytes());
            events.DeliveryEvent += (_, handed) => link.OnDelivered(handed);
            events.PeerDisconnectedEvent += (_, info) =>
                link.OnEnded(isByPeer: info.Reason == LiteNetLib.DisconnectReason.RemoteConnectionClose);

            // A stranger's part is only dropped: the link breaks for the server's alone.
            var guard = new FragmentGuard(maxPacketLength, sender =>
            {
                if (sender.Port == endPoint.Port && sender.Address.Equals(endPoint.Address))
                {
                    link.OnRefused();
                }
            });
            manager = CreateManager(events, guard, pace, hearing);
            manager.IPv6Enabled = target.AddressFamily == AddressFamily.InterNetworkV6;
            var started = IPAddress.IsLoopback(target)
                ? manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0)
                : manager.Start();
            if (started && manager.Connect(endPoint, ConnectKey) is not null)
            {
                await link.Ended;
            }
        }
        catch (Exception error) when (error is SocketException or ArgumentException)
        {
            // An unknown host or an impossible port: the link ends like any other that cannot be made.
        }
        finally
        {
            link.OnEnded();
            manager?.End();
        }
    }

    private sealed class SilentLogger : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args) { }
    }
}
