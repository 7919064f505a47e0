using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Kelm.Transport;

/// <summary>Accepts and resumes connections on one port. Every event is raised inside <see cref="Update"/>.</summary>
public sealed class FlowServer(INetwork network, TimeProvider time, FlowServerOptions options) : IDisposable
{
    private static readonly TimeSpan HelloTimeout = TimeSpan.FromSeconds(10);

    private readonly ILinkListener mListener = network.Listen(options.Port, Packet.MaxLength(options.MaxMessageLength));
    private readonly List<(ILink Link, long Since)> mStrangers = [];
    private readonly List<FlowConnection> mConnections = [];

    public event Action<FlowConnection, ReadOnlyMemory<byte>>? Received;

    /// <summary>Raised once for every connection, whichever end closed it.</summary>
    public event Action<FlowConnection>? Closed;

    public int Port => mListener.Port;

    public void Update()
    {
        while (mListener.TryAccept(out var link))
        {
            mStrangers.Add((link, time.GetTimestamp()));
        }

        mStrangers.RemoveAll(stranger => TryGreet(stranger.Link, stranger.Since));

        for (var i = 0; i < mConnections.Count; i++)
        {
            var connection = mConnections[i];
            if (!Serve(connection))
            {
                Drop(connection);
                mConnections.RemoveAt(i--);
            }
            ReportClose(connection);
        }
    }

    public void Dispose()
    {
        mConnections.ForEach(Drop);
        mStrangers.ForEach(stranger => stranger.Link.Close());
        mConnections.Clear();
        mStrangers.Clear();
        mListener.Dispose();
    }

    private static void Drop(FlowConnection connection)
    {
        connection.Close();
        connection.Flow.Detach();
    }

    private void ReportClose(FlowConnection connection)
    {
        if (connection.IsOpen || connection.IsCloseReported)
        {
            return;
        }

        connection.IsCloseReported = true;
        Closed?.Invoke(connection);
    }

    private static void Refuse(ILink link, DisconnectReason reason)
    {
        link.Send(Packet.EncodeClose(reason));
        link.Close();
    }

    private static UInt128 NewToken() => BinaryPrimitives.ReadUInt128LittleEndian(RandomNumberGenerator.GetBytes(16));

    /// <summary>False while the link's hello is still awaited.</summary>
    private bool TryGreet(ILink link, long since)
    {
        if (link.TryReceive(out var bytes))
        {
            Greet(link, Packet.Decode(bytes));
        }
        else if (link.IsClosed || time.GetElapsedTime(since) > HelloTimeout)
        {
            link.Close();
        }
        else
        {
            return false;
        }

        return true;
    }

    private void Greet(ILink link, Packet hello)
    {
        if (hello.Kind != PacketKind.Hello || hello.Code != options.MagicNumber)
        {
            Refuse(link, DisconnectReason.ServerClose);
        }
        else if (hello.Token != 0)
        {
            Resume(link, hello);
        }
        else if (mConnections.Count >= options.MaxConnections && !TryMakeRoom())
        {
            Refuse(link, DisconnectReason.ServerFull);
        }
        else
        {
            var connection = new FlowConnection(new Flow(NewToken()), time.GetTimestamp());
            mConnections.Add(connection);
            Welcome(connection, link, 0);
        }
    }

    /// <summary>
    /// Forgets the connection that has waited longest for its client, or for its client's answer to a close, if any
    /// waits, so that clients that vanish without a goodbye cannot hold every slot for the whole resume window; its
    /// client then finds no flow to resume. Else closes, of those that have had their time to sign in and are not
    /// admitted, the one whose client has been silent longest, so that clients that say hello, or sign in and go no
    /// further, cannot hold every slot for good.
    /// </summary>
    private bool TryMakeRoom()
    {
        var abandoned = mConnections
            .Where(connection => connection.Flow.Link is null || !connection.IsOpen)
            .MinBy(connection => connection.WaitingSince ?? long.MaxValue)
            ?? mConnections
                .Where(connection =>
                    !connection.IsAdmitted && time.GetElapsedTime(connection.OpenedAt) > options.SignInTime
                )
                .MinBy(connection => connection.HeardAt);
        if (abandoned is null)
        {
            return false;
        }

        mConnections.Remove(abandoned);
        Drop(abandoned);
        ReportClose(abandoned);
        return true;
    }

    private void Resume(ILink link, Packet hello)
    {
        var connection = mConnections.Find(known => known.Flow.Token == hello.Token);
        if (connection is not null && connection.Flow.TryConfirm(hello.Received))
        {
            Welcome(connection, link, hello.Received);
        }
        else
        {
            Refuse(link, DisconnectReason.FlowNotExist);
        }
    }

    private static void Welcome(FlowConnection connection, ILink link, long receivedByClient)
    {
        var flow = connection.Flow;
        link.Send(new Packet(PacketKind.Welcome, Received: flow.Received, Token: flow.Token).Encode());
        flow.TryAttach(link, receivedByClient);
        connection.WaitingSince = null;
        if (!connection.IsOpen)
        {
            connection.SendClose();
        }
    }

    /// <summary>False when the connection is over and can be forgotten.</summary>
    private bool Serve(FlowConnection connection)
    {
        var flow = connection.Flow;
        if (flow.Link is { } link)
        {
            while (link.TryReceive(out var bytes))
            {
                if (!TryHandle(connection, Packet.Decode(bytes)))
                {
                    return false;
                }
            }
            if (link.IsClosed)
            {
                flow.Detach();
            }
        }

        // A closed connection stays until the client has answered, since the link may break under the last messages.
        if (flow.Link is null || !connection.IsOpen)
        {
            connection.WaitingSince ??= time.GetTimestamp();
        }

        var hasExpired = connection.WaitingSince is { } since && time.GetElapsedTime(since) > options.ResumeWindow;
        return !hasExpired && flow.UnconfirmedBytes <= options.MaxBacklog;
    }

    private bool TryHandle(FlowConnection connection, Packet packet)
    {
        if (packet.Kind == PacketKind.Acknowledge)
        {
            return connection.Flow.TryConfirm(packet.Received);
        }

        if (packet.Kind != PacketKind.Message || packet.Payload.Length > options.MaxMessageLength)
        {
            return false;
        }

        connection.Flow.CountReceived();
        connection.HeardAt = time.GetTimestamp();
        if (connection.IsOpen)
        {
            Received?.Invoke(connection, packet.Payload);
        }

        return true;
    }
}
