using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Kelm.Transport;

/// <summary>
/// The links' manager, whose own thread looks at its links every few milliseconds only while something waits on that:
/// a packet sent and not yet confirmed, one heard and not yet confirmed to its sender, a link being made or ended. An
/// idle link's thread otherwise woke 200 times a second, in every client and on each of a server's ports, to find
/// nothing due. Idle, it looks often enough for the pings that keep a link and the silence that loses one, and at once
/// when a packet comes or goes, so that everything is sent, resent and confirmed as soon as before.
/// </summary>
/// <param name="busyMilliseconds">How often the thread looks while something waits.</param>
/// <param name="idleMilliseconds">How often it looks while nothing does, if that is longer.</param>
internal sealed class PacedManager(
    EventBasedNetListener events,
    PacketLayerBase? layer,
    int busyMilliseconds,
    int idleMilliseconds
) : NetManager(events, layer)
{
    // The states in which the library sends on its own at the thread's looks: asking to connect, saying goodbye.
    private const ConnectionState Changing =
        ConnectionState.Outgoing | ConnectionState.ShutdownRequested | ConnectionState.EndPointChange;

    // How long the receiving thread waits on its socket once the manager is to stop, before it looks again.
    private const int EndingWaitMicroseconds = 1000;

    private int mUnconfirmed;
    private int mHeard;
    private volatile bool mIsIdle;

    /// <summary>
    /// Stops the manager and its threads within moments: the receiving thread, which waits on its socket for as long as
    /// it is told to between datagrams, is woken by an empty datagram from its own socket, and from then on waits
    /// briefly.
    /// </summary>
    public void End()
    {
        ReceivePollingTime = EndingWaitMicroseconds;
        try
        {
            _udpSocketv4?.SendTo([], new IPEndPoint(IPAddress.Loopback, LocalPort));
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            // Not started, or its socket has failed: the stop waits for the receiving thread's wait to end.
        }
        Stop();
    }

    /// <summary>A link hands over a reliable packet; it is sent at the look that the link then asks for.</summary>
    public void Handed() => Interlocked.Increment(ref mUnconfirmed);

    /// <summary>The other end confirmed so many packets, or their link ended without.</summary>
    public void Confirmed(int count) => Interlocked.Add(ref mUnconfirmed, -count);

    /// <summary>
    /// A datagram came, or its packet was read, on the receiving thread: what it carried is confirmed at the next look.
    /// </summary>
    public void Heard()
    {
        Interlocked.Exchange(ref mHeard, 1);
        if (mIsIdle)
        {
            TriggerUpdate();
        }
    }

    // The library's events, each on the thread that raised it. A packet's comes on the receiving thread once the packet
    // has been read, and so once what it owes its sender is due: the look that its arrival woke may have come before
    // that, on a machine that held the receiving thread meanwhile.
    protected override void ProcessEvent(NetEvent evt)
    {
        var isReceived = evt.Type == NetEvent.EType.Receive;
        base.ProcessEvent(evt);
        if (isReceived)
        {
            Heard();
        }
    }

    // Called on the manager's thread at the end of each look, before it waits for the next.
    protected override void ProcessNtpRequests(float elapsedMilliseconds)
    {
        base.ProcessNtpRequests(elapsedMilliseconds);

        // Said idle before the heard datagrams are taken, so that one heard after them wakes the thread.
        mIsIdle = true;
        var isBusy =
            Interlocked.Exchange(ref mHeard, 0) != 0
            || Volatile.Read(ref mUnconfirmed) > 0
            || GetPeersCount(Changing) > 0;
        mIsIdle = !isBusy;
        UpdateTime = isBusy ? busyMilliseconds : Math.Max(busyMilliseconds, idleMilliseconds);
    }
}
