using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using LiteNetLib;

namespace Kelm.Transport;

/// <summary>One UDP peer. The On... methods are called from the network threads.</summary>
internal sealed class UdpLink : ILink
{
    private static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(1);

    // What the count of undelivered packets becomes once the link has ended, so that nothing counts after.
    private const int EndedCount = int.MinValue / 2;

    private readonly Lock mLock = new();
    private readonly ConcurrentQueue<byte[]> mInbox = new();
    private readonly Queue<byte[]> mWaiting = new();
    private readonly TaskCompletionSource mEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource mFlushed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private NetPeer? mPeer;
    private volatile PacedManager? mManager;
    private int mUndelivered;
    private long mUndeliveredBytes;
    private long mWaitingBytes;
    private volatile bool mIsClosing;
    private int mIsRefused;

    // Nobody's, until a listener asks whose its link is; null while the system is being asked.
    private volatile StrongBox<int?>? mOwner = new(null);

    public Task Ended => mEnded.Task;

    public bool IsClosed => Ended.IsCompleted && mInbox.IsEmpty;

    public int RoundTripTime => mPeer?.RoundTripTime ?? 0;

    public long WaitingBytes => Interlocked.Read(ref mWaitingBytes);

    public int WaitingPackets => mInbox.Count;

    public long UndeliveredBytes => Interlocked.Read(ref mUndeliveredBytes);

    public int? Owner => mOwner?.Value;

    public bool IsOwnerRead => mOwner is not null;

    public void Send(byte[] packet)
    {
        lock (mLock)
        {
            if (mIsClosing || Ended.IsCompleted)
            {
                return;
            }

            mWaiting.Enqueue(packet);
            SendWaiting();
        }
    }

    public bool TryReceive([NotNullWhen(true)] out byte[]? packet)
    {
        if (!mInbox.TryDequeue(out packet))
        {
            return false;
        }

        Interlocked.Add(ref mWaitingBytes, -packet.Length);
        return true;
    }

    public void Close()
    {
        if (mIsClosing)
        {
            return;
        }

        mIsClosing = true;
        _ = DisconnectAfterFlushAsync();
    }

    /// <summary>Asks the system whose program holds the other end, as a listener does for a link that it accepted.</summary>
    /// <param name="local">The listener's address.</param>
    public void AskOwner(IPEndPoint peer, IPEndPoint local)
    {
        mOwner = null;
        SocketOwners.Ask(ProtocolType.Udp, peer, local, owner => mOwner = new(owner));
    }

    public void OnConnected(NetPeer peer)
    {
        lock (mLock)
        {
            mPeer = peer;
            mManager = peer.NetManager as PacedManager;
            SendWaiting();
        }
    }

    public void OnReceived(byte[] packet)
    {
        if (!mIsClosing && Volatile.Read(ref mIsRefused) == 0)
        {
            Interlocked.Add(ref mWaitingBytes, packet.Length);
            mInbox.Enqueue(packet);
        }
    }

    /// <summary>The peer began a packet that is too long; what it sends from now on is not taken.</summary>
    public void OnRefused()
    {
        if (Interlocked.Exchange(ref mIsRefused, 1) == 0)
        {
            mInbox.Enqueue([]);
        }
    }

    /// <param name="handed">What the packet was sent with: its length.</param>
    public void OnDelivered(object? handed)
    {
        Interlocked.Add(ref mUndeliveredBytes, -(handed is int length ? length : 0));
        var left = Interlocked.Decrement(ref mUndelivered);
        if (left >= 0)
        {
            mManager?.Confirmed(1);
        }

        if (left == 0 && mIsClosing)
        {
            mFlushed.TrySetResult();
        }
    }

    public bool IsEndedByPeer { get; private set; }

    /// <param name="isByPeer">The other end said that it ends the link, as against one that fell silent.</param>
    public void OnEnded(bool isByPeer = false)
    {
        IsEndedByPeer |= isByPeer && !mIsClosing;
        mEnded.TrySetResult();

        // What an ended link never had confirmed no longer keeps its manager's thread looking.
        if (Interlocked.Exchange(ref mUndelivered, EndedCount) is > 0 and var unconfirmed)
        {
            mManager?.Confirmed(unconfirmed);
        }
    }

    private void SendWaiting()
    {
        if (mPeer is not { } peer || mWaiting.Count == 0)
        {
            return;
        }

        while (mWaiting.TryDequeue(out var packet))
        {
            // Counted by the manager before it is handed, as the link's end takes back what the link counted.
            if (Interlocked.Increment(ref mUndelivered) > 0)
            {
                mManager?.Handed();
            }

            Interlocked.Add(ref mUndeliveredBytes, packet.Length);
            peer.SendWithDeliveryEvent(packet, 0, DeliveryMethod.ReliableOrdered, packet.Length);
        }

        // The link's threads would send it at their next round, up to a period later, on each side of every answer.
        peer.NetManager.TriggerUpdate();
    }

    // A disconnect overtakes packets that are still queued, so it waits for their acknowledgements.
    private async Task DisconnectAfterFlushAsync()
    {
        if (Interlocked.CompareExchange(ref mUndelivered, 0, 0) > 0)
        {
            await Task.WhenAny(mFlushed.Task, Ended, Task.Delay(FlushTimeout)).ConfigureAwait(false);
        }

        mPeer?.Disconnect();
        OnEnded();
    }
}
