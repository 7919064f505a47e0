using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Kelm.Transport;

/// <summary>
/// Asks Linux for one socket by its addresses, through the socket diagnostics of its netlink interface, and tells whose
/// it is. The kernel looks the socket up in its hash of sockets as it does for an arriving packet, so an answer costs
/// the same however many sockets the machine holds: some 10 µs, where a read of the whole table grows with it (0.18 s
/// for 18,000 UDP sockets, 2.8 s for 80,000). Where the kernel has no such interface, or it cannot answer for a kind
/// of socket, <see cref="TryFind"/> says so and the caller reads the tables instead.
/// </summary>
internal static class KernelSockets
{
    private const int Netlink = 16;
    private const int Datagram = 2;
    private const int CloseOnExec = 0x80000;
    private const int SocketDiagnostics = 4;
    private const int SocketLevel = 1;
    private const int ReceiveTimeout = 20;

    // The request: a netlink header, then the query for one socket of a family and protocol.
    private const ushort ByFamily = 20;
    private const ushort Request = 1;
    private const ushort Error = 2;
    private const int HeaderLength = 16;
    private const int QueryLength = 56;
    private const int NoSuchSocket = -2;

    // Where the fields of the socket id stand, in the query and in the answer alike, from the start of either.
    private const int IdOffset = 8;
    private const int AnswerIdOffset = 4;
    private const int AddressLength = 16;
    private const int AnswerStateOffset = 1;
    private const int AnswerUidOffset = 64;
    private const int AnswerLength = 72;

    // The TCP states of a socket that only waits out its time after a close, or of a connection not yet accepted, which
    // the kernel answers for with uid 0.
    private const int TimeWait = 6;
    private const int NewSynReceived = 12;

    // However the kernel is, the asking thread never waits longer than this for it.
    private static readonly TimeSpan MostWait = TimeSpan.FromSeconds(1);

    // The index of the loopback device, or 0, which finds only the sockets bound to no device, where it has none.
    private static readonly Lazy<int> sLoopback = new(() =>
    {
        try
        {
            return Math.Max(0, System.Net.NetworkInformation.NetworkInterface.LoopbackInterfaceIndex);
        }
        catch (System.Net.NetworkInformation.NetworkInformationException)
        {
            return 0;
        }
    });

    private static readonly Lazy<bool> sAnswersUdp = new(() => IsAnswering(ProtocolType.Udp));
    private static readonly Lazy<bool> sAnswersTcp = new(() => IsAnswering(ProtocolType.Tcp));

    /// <summary>Whether the kernel answers for a socket of the protocol, as it did for one of its own.</summary>
    public static bool Answers(ProtocolType protocol) =>
        OperatingSystem.IsLinux() && (protocol == ProtocolType.Tcp ? sAnswersTcp.Value : sAnswersUdp.Value);

    /// <summary>
    /// The uid of the user whose socket has <paramref name="peer"/> for its own address, as
    /// <see cref="SocketOwners.Find"/> tells it; false when the kernel could not be asked.
    /// </summary>
    public static bool TryFind(ProtocolType protocol, IPEndPoint peer, IPEndPoint? local, out int? owner)
    {
        owner = null;
        if (!Answers(protocol))
        {
            return false;
        }

        var answer = Ask(protocol, peer, local);
        if (answer.IsFailed)
        {
            return false;
        }
        owner = answer.Owner;
        return true;
    }

    private static bool IsAnswering(ProtocolType protocol)
    {
        try
        {
            // One of this process's own sockets, which the kernel must find: where it cannot, it is not answering.
            using var probe = new Socket(
                AddressFamily.InterNetwork,
                protocol == ProtocolType.Tcp ? SocketType.Stream : SocketType.Dgram,
                protocol
            );
            probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            if (protocol == ProtocolType.Tcp)
            {
                probe.Listen(1);
            }
            return Ask(protocol, (IPEndPoint)probe.LocalEndPoint!, null) is { IsFailed: false, Owner: not null };
        }
        catch (Exception error) when (error is SocketException or DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static Answer Ask(ProtocolType protocol, IPEndPoint peer, IPEndPoint? local)
    {
        var own = Plain(peer.Address);
        var other = local is null ? null : Plain(local.Address);
        var family = own.AddressFamily;
        if (other is not null && other.AddressFamily != family)
        {
            // Whatever the listener's own address, an unconnected socket is found by its own alone.
            other = null;
        }

        var request = new byte[HeaderLength + QueryLength];
        var header = request.AsSpan(0, HeaderLength);
        BinaryPrimitives.WriteUInt32LittleEndian(header, (uint)request.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], ByFamily);
        BinaryPrimitives.WriteUInt16LittleEndian(header[6..], Request);
        BinaryPrimitives.WriteUInt32LittleEndian(header[8..], 1);

        var query = request.AsSpan(HeaderLength);
        query[0] = (byte)(family == AddressFamily.InterNetworkV6 ? 10 : 2);
        query[1] = (byte)protocol;
        BinaryPrimitives.WriteUInt32LittleEndian(query[4..], uint.MaxValue);
        var id = query[IdOffset..];
        // The kernel takes a UDP socket's id as the packet that it would receive: from the other end to its own. A TCP
        // socket's id is its own end first.
        var (source, sourcePort, destination, destinationPort) =
            protocol == ProtocolType.Udp
                ? (other, local?.Port ?? 0, own, peer.Port)
                : (own, peer.Port, other, local?.Port ?? 0);
        BinaryPrimitives.WriteUInt16BigEndian(id, (ushort)sourcePort);
        BinaryPrimitives.WriteUInt16BigEndian(id[2..], (ushort)destinationPort);
        source?.TryWriteBytes(id[4..], out _);
        destination?.TryWriteBytes(id[(4 + AddressLength)..], out _);
        // The device is the loopback one, which the peer's packets arrive on: a socket bound to that device is found
        // only so, and one bound to none is found either way.
        BinaryPrimitives.WriteUInt32LittleEndian(id[(4 + 2 * AddressLength)..], (uint)sLoopback.Value);
        // No cookie: the socket is found by its addresses alone.
        BinaryPrimitives.WriteUInt64LittleEndian(id[(4 + 2 * AddressLength + 4)..], ulong.MaxValue);

        var answer = new byte[1024];
        int received;
        var descriptor = socket(Netlink, Datagram | CloseOnExec, SocketDiagnostics);
        if (descriptor < 0)
        {
            return Answer.Failed;
        }
        try
        {
            var wait = new TimeValue((long)MostWait.TotalSeconds, MostWait.Microseconds + 1000 * MostWait.Milliseconds);
            if (
                setsockopt(descriptor, SocketLevel, ReceiveTimeout, ref wait, Marshal.SizeOf<TimeValue>()) != 0
                || send(descriptor, request, request.Length, 0) != request.Length
            )
            {
                return Answer.Failed;
            }
            received = (int)recv(descriptor, answer, answer.Length, 0);
        }
        finally
        {
            close(descriptor);
        }

        return Read(answer.AsSpan(0, Math.Max(received, 0)), protocol, peer.Port, local?.Port);
    }

    private static Answer Read(ReadOnlySpan<byte> answer, ProtocolType protocol, int ownPort, int? otherPort)
    {
        if (answer.Length < HeaderLength + 4)
        {
            return Answer.Failed;
        }

        var kind = BinaryPrimitives.ReadUInt16LittleEndian(answer[4..]);
        var body = answer[HeaderLength..];
        if (kind == Error)
        {
            return BinaryPrimitives.ReadInt32LittleEndian(body) == NoSuchSocket ? Answer.Nobody : Answer.Failed;
        }
        if (kind != ByFamily || body.Length < AnswerLength)
        {
            return Answer.Failed;
        }

        // The socket found must be the one asked for: its own port the peer's, and its other end, where it has one,
        // the listener's.
        var id = body[AnswerIdOffset..];
        var foundOwn = BinaryPrimitives.ReadUInt16BigEndian(id);
        var foundOther = BinaryPrimitives.ReadUInt16BigEndian(id[2..]);
        var state = body[AnswerStateOffset];
        var isOtherEnd = foundOther == 0 ? protocol == ProtocolType.Udp || otherPort is null : foundOther == otherPort;
        var isPassing = protocol == ProtocolType.Tcp && state is TimeWait or NewSynReceived;
        return foundOwn == ownPort && isOtherEnd && !isPassing
            ? new(false, (int)BinaryPrimitives.ReadUInt32LittleEndian(body[AnswerUidOffset..]))
            : Answer.Nobody;
    }

    private static IPAddress Plain(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    private readonly record struct Answer(bool IsFailed, int? Owner)
    {
        public static Answer Failed => new(true, null);

        public static Answer Nobody => new(false, null);
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct TimeValue(long Seconds, long Microseconds);

    [DllImport("libc", SetLastError = true)]
    private static extern int socket(int domain, int type, int protocol);

    [DllImport("libc", SetLastError = true)]
    private static extern int setsockopt(int socket, int level, int name, ref TimeValue value, int length);

    [DllImport("libc", SetLastError = true)]
    private static extern nint send(int socket, byte[] buffer, nint length, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern nint recv(int socket, byte[] buffer, nint length, int flags);

    [DllImport("libc")]
    private static extern int close(int socket);
}
