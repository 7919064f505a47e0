using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;
using Kelm.Transport;
using ProtoPkg;

namespace Kelm.Playtest;

/// <summary>
/// A network that changes what a server sends, as a misbehaving server would: it rewrites the messages on their way to
/// the client, or holds them back for a while. A client's links are changed as they deliver and a server's as they
/// send, so one network serves a game in a test and a server for a game in a window alike.
/// </summary>
public sealed class MeddlingNetwork(INetwork inner) : INetwork
{
    // The transport's first byte of a packet that carries a message; the message follows it.
    private const byte MessageKind = 3;

    /// <summary>Gives the message that goes to the client in place of the one that the server sent on the port.</summary>
    public Func<int, Msg, Msg>? Rewrite { get; set; }

    /// <summary>While true for a port, nothing that the server sends on it reaches the client; it comes afterwards, in order.</summary>
    public Func<int, bool>? IsSilent { get; set; }

    /// <summary>
    /// Gives, for a message that the server sent on the port, what must hold before it reaches the client, or null to let
    /// it pass: the messages after it reach the client meanwhile, as when a message is late on its way.
    /// </summary>
    public Func<int, Msg, Func<bool>?>? HoldBack { get; set; }

    /// <summary>Whether a message that the server sends on the port reaches the client as bytes that are no message.</summary>
    public Func<int, Msg, bool>? Garble { get; set; }

    /// <summary>
    /// Whether the server drops the link on the port, as the message of the client's that it reads there arrives: the
    /// client relinks, as after a network's fault, and its message is read on the new link.
    /// </summary>
    public Func<int, Msg, bool>? DropLinkOn { get; set; }

    /// <summary>
    /// Gives the message that reaches the server in place of the one that the client sent on the port; null loses it on
    /// its way, with no link dropped, so that only the client's own resending can bring it again.
    /// </summary>
    public Func<int, Msg, Msg?>? RewriteSent { get; set; }

    // Bytes that begin no field of any message: a field's kind of 7 does not exist.
    private static readonly byte[] Garbage = [0xFF, 0xFF, 0xFF, 0xFF];

    public ILink Connect(string host, int port, int maxPacketLength) =>
        new ClientLink(this, inner.Connect(host, port, maxPacketLength), port);

    public ILinkListener Listen(int port, int maxPacketLength) =>
        new Listener(this, inner.Listen(port, maxPacketLength));

    private bool Holds(int port) => IsSilent?.Invoke(port) ?? false;

    private byte[] Meddle(int port, byte[] packet)
    {
        if ((Rewrite is null && Garble is null) || MessageOf(packet) is not { } message)
        {
            return packet;
        }

        return Garble?.Invoke(port, message) == true ? [MessageKind, .. Garbage]
            : Rewrite is { } rewrite ? [MessageKind, .. rewrite(port, message).ToByteArray()]
            : packet;
    }

    private byte[]? MeddleSent(int port, byte[] packet)
    {
        if (RewriteSent is not { } rewrite || MessageOf(packet) is not { } message)
        {
            return packet;
        }

        return rewrite(port, message) is { } sent ? [MessageKind, .. sent.ToByteArray()] : null;
    }

    private bool DropsLinkOn(int port, byte[] packet) =>
        DropLinkOn is { } drop && MessageOf(packet) is { } message && drop(port, message);

    private Func<bool>? HoldOf(int port, byte[] packet) =>
        HoldBack is { } hold && MessageOf(packet) is { } message ? hold(port, message) : null;

    private static Msg? MessageOf(byte[] packet)
    {
        if (packet is not [MessageKind, ..])
        {
            return null;
        }

        try
        {
            return Msg.Parser.ParseFrom(packet.AsSpan(1));
        }
        catch (InvalidProtocolBufferException)
        {
            return null;
        }
    }

    private sealed class ClientLink(MeddlingNetwork network, ILink link, int port) : ILink
    {
        private readonly List<(byte[] Packet, Func<bool> Until)> mHeld = [];
        private bool mIsDropped;

        public bool IsClosed => link.IsClosed;
        public bool IsEndedByPeer => mIsDropped || link.IsEndedByPeer;
        public int RoundTripTime => link.RoundTripTime;
        public long WaitingBytes => link.WaitingBytes;
        public int WaitingPackets => link.WaitingPackets;
        public long UndeliveredBytes => link.UndeliveredBytes;
        public int? Owner => link.Owner;
        public bool IsOwnerRead => link.IsOwnerRead;

        public void Send(byte[] packet)
        {
            // Unsent, so that the client sends it again on its next link, where it meets the same end.
            if (network.DropsLinkOn(port, packet))
            {
                mIsDropped = true;
                link.Close();
                return;
            }

            if (network.MeddleSent(port, packet) is { } sent)
            {
                link.Send(sent);
            }
        }

        public bool TryReceive([NotNullWhen(true)] out byte[]? packet)
        {
            packet = null;
            if (network.Holds(port))
            {
                return false;
            }

            if (mHeld.FindIndex(held => held.Until()) is >= 0 and var due)
            {
                packet = mHeld[due].Packet;
                mHeld.RemoveAt(due);
                return true;
            }

            while (link.TryReceive(out var received))
            {
                if (network.HoldOf(port, received) is { } until)
                {
                    mHeld.Add((network.Meddle(port, received), until));
                    continue;
                }

                packet = network.Meddle(port, received);
                return true;
            }

            return false;
        }

        public void Close() => link.Close();
    }

    private sealed class ServerLink(MeddlingNetwork network, ILink link, int port) : ILink
    {
        private readonly Queue<byte[]> mHeld = new();

        public bool IsClosed => link.IsClosed;
        public bool IsEndedByPeer => link.IsEndedByPeer;
        public int RoundTripTime => link.RoundTripTime;
        public long WaitingBytes => link.WaitingBytes;
        public int WaitingPackets => link.WaitingPackets;
        public long UndeliveredBytes => link.UndeliveredBytes;
        public int? Owner => link.Owner;
        public bool IsOwnerRead => link.IsOwnerRead;

        public void Send(byte[] packet)
        {
            lock (mHeld)
            {
                mHeld.Enqueue(network.Meddle(port, packet));
                while (!network.Holds(port) && mHeld.TryDequeue(out var next))
                {
                    link.Send(next);
                }
            }
        }

        public bool TryReceive([NotNullWhen(true)] out byte[]? packet)
        {
            if (!link.TryReceive(out packet))
            {
                return false;
            }

            if (!network.DropsLinkOn(port, packet))
            {
                return true;
            }

            // Unread, so that the client sends it again on its next link, where it meets the same end.
            link.Close();
            packet = null;
            return false;
        }

        public void Close() => link.Close();
    }

    private sealed class Listener(MeddlingNetwork network, ILinkListener listener) : ILinkListener
    {
        public int Port => listener.Port;

        public bool TryAccept([NotNullWhen(true)] out ILink? link)
        {
            link = null;
            if (!listener.TryAccept(out var accepted))
            {
                return false;
            }

            link = new ServerLink(network, accepted, listener.Port);
            return true;
        }

        public void Dispose() => listener.Dispose();
    }
}
