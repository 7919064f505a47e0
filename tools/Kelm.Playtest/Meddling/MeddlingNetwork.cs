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

    public ILink Connect(string host, int port, int maxPacketLength) =>
        new ClientLink(this, inner.Connect(host, port, maxPacketLength), port);

    public ILinkListener Listen(int port, int maxPacketLength) =>
        new Listener(this, inner.Listen(port, maxPacketLength));

    private bool Holds(int port) => IsSilent?.Invoke(port) ?? false;

    private byte[] Meddle(int port, byte[] packet) =>
        Rewrite is { } rewrite && MessageOf(packet) is { } message
            ? [MessageKind, .. rewrite(port, message).ToByteArray()]
            : packet;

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

        public bool IsClosed => link.IsClosed;
        public int RoundTripTime => link.RoundTripTime;
        public long WaitingBytes => link.WaitingBytes;
        public int WaitingPackets => link.WaitingPackets;
        public long UndeliveredBytes => link.UndeliveredBytes;
        public int? Owner => link.Owner;
        public bool IsOwnerRead => link.IsOwnerRead;

        public void Send(byte[] packet) => link.Send(packet);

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

        public bool TryReceive([NotNullWhen(true)] out byte[]? packet) => link.TryReceive(out packet);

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
