/*
 * Accepts links on a loopback UDP port, with one manager serving all of them. The library's events
 * come on network threads: a new peer gets a UdpLink, which is stored by peer so that later events
 * find it, and queued until the caller takes it with TryAccept. Concurrent collections join the
 * two sides. Disposing closes the links before it stops the manager that they send through.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Kelm.Transport;

/// <summary>A UDP port on the loopback address.</summary>
internal sealed class UdpListener : ILinkListener
{
    private static readonly TimeSpan FarewellTimeout = TimeSpan.FromMilliseconds(250);

    private readonly ConcurrentQueue<UdpLink> mAccepted = new();
    private readonly ConcurrentDictionary<NetPeer, UdpLink> mLinks = new(ReferenceEqualityComparer.Instance);
    private readonly PacedManager mManager;

    public UdpListener(int port, int maxPacketLength, (int Busy, int Idle) pace, Action? hearing)
    {
        var events = new EventBasedNetListener();
        events.ConnectionRequestEvent += request => request.AcceptIfKey(UdpNetwork.ConnectKey);
        events.PeerConnectedEvent += OnConnected;
        events.NetworkReceiveEvent += (peer, reader, _, _) => Find(peer)?.OnReceived(reader.GetRemainingBytes());
        events.DeliveryEvent += (peer, handed) => Find(peer)?.OnDelivered(handed);
        events.PeerDisconnectedEvent += (peer, _) => OnDisconnected(peer);

        mManager = UdpNetwork.CreateManager(events, new FragmentGuard(maxPacketLength, OnRefused), pace, hearing);
        if (!mManager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, port))
        {
            throw new IOException($"UDP port {port} is in use.");
        }

        // Given port 0, the system picks a free one, so the number is read back once the manager
        // has started.
        Port = mManager.LocalPort;
    }

    public int Port { get; }

    public bool TryAccept([NotNullWhen(true)] out ILink? link)
    {
        link = mAccepted.TryDequeue(out var accepted) ? accepted : null;
        return link is not null;
    }

    public void Dispose()
    {
        var links = mLinks.Values;
        foreach (var link in links)
        {
            link.Close();
        }

        // A link with unconfirmed packets may flush for up to a second, but this wait for all
        // links together ends after 250 ms.
        Task.WhenAll(links.Select(link => link.Ended)).Wait(FarewellTimeout);
        mManager.End();
    }

    private UdpLink? Find(NetPeer peer) => mLinks.GetValueOrDefault(peer);

    private void OnConnected(NetPeer peer)
    {
        var own = peer.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Loopback : IPAddress.Loopback;
        var link = new UdpLink();
        link.OnConnected(peer);
        // Asked before the link is queued: IsOwnerRead is true on a new link, so a caller could
        // otherwise take its null owner for the answer.
        link.AskOwner(peer, new IPEndPoint(own, Port));
        mLinks[peer] = link;
        mAccepted.Enqueue(link);
    }

    // Peers compare by their id, not by their address.
    private void OnRefused(IPEndPoint endPoint) =>
        mLinks
            .FirstOrDefault(pair => pair.Key.Port == endPoint.Port && pair.Key.Address.Equals(endPoint.Address))
            .Value?.OnRefused();

    private void OnDisconnected(NetPeer peer)
    {
        if (mLinks.TryRemove(peer, out var link))
        {
            // Packets received before the end stay readable, as IsClosed also waits for an empty
            // inbox.
            link.OnEnded();
        }
    }
}
