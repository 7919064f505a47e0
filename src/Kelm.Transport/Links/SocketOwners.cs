using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Kelm.Transport;

/// <summary>
/// Tells which user of the machine holds the socket at the other end of a loopback connection, from the system's
/// tables of sockets: on Linux, <c>/proc/net/</c> lists each socket with the uid that owns it. Where there are no such
/// tables, or they name no single owner, nobody is known.
/// </summary>
public static class SocketOwners
{
    private const string Tables = "/proc/net/";

    // A read of a table costs the system more the more sockets the machine has: some 3 ms with 800 and 20 ms with
    // 3,000. So the tables are read on a thread of their own, once for all that have asked since the last read, and
    // after a read the thread rests twice as long as it ran on a processor, so that however many ask it takes at most a
    // third of one. What it ran, not how long the read took: on a busy machine, or while the runtime's collector stops
    // the threads, a read of 3 ms on a processor took 10 ms and at times 270 ms, and a rest of twice that kept each
    // client's handshake waiting for its owner for as long again, up to 0.4 s a handshake beside a crowd.
    private static readonly TimeSpan LeastRest = TimeSpan.FromMilliseconds(2);

    // The TCP state of a socket that only waits out its time after a close, which the tables list under uid 0.
    private const int TimeWait = 6;

    private static readonly object sLock = new();
    private static readonly List<Question> sAsked = [];
    private static Thread? sReader;

    /// <summary>
    /// The uid of the user whose socket has <paramref name="peer"/> for its own address, and <paramref name="local"/>,
    /// when given, for its other end (or none, as an unconnected UDP socket has); null when no socket, or sockets of
    /// more than one user, fit. Reads the tables now.
    /// </summary>
    public static int? Find(ProtocolType protocol, IPEndPoint peer, IPEndPoint? local = null) =>
        IsAnswerable(protocol, peer) ? Match(Read(protocol), peer, local) : null;

    /// <summary>
    /// As <see cref="Find"/>, but answered on a thread of its own once the tables have been read after the question,
    /// or at once where there is nothing to read.
    /// </summary>
    public static void Ask(ProtocolType protocol, IPEndPoint peer, IPEndPoint? local, Action<int?> answer)
    {
        if (!IsAnswerable(protocol, peer))
        {
            answer(null);
            return;
        }

        lock (sLock)
        {
            sAsked.Add(new(protocol, peer, local, answer));
            if (sReader is null)
            {
                sReader = new Thread(Answer) { IsBackground = true, Name = "Socket owners" };
                sReader.Start();
            }
            Monitor.Pulse(sLock);
        }
    }

    private static bool IsAnswerable(ProtocolType protocol, IPEndPoint peer) =>
        protocol is ProtocolType.Udp or ProtocolType.Tcp
        && IPAddress.IsLoopback(peer.Address)
        && Directory.Exists(Tables);

    private static void Answer()
    {
        while (true)
        {
            List<Question> asked;
            lock (sLock)
            {
                while (sAsked.Count == 0)
                {
                    Monitor.Wait(sLock);
                }
                asked = [.. sAsked];
                sAsked.Clear();
            }

            var (started, ran) = (Stopwatch.GetTimestamp(), ThreadClock.Elapsed());
            foreach (var group in asked.GroupBy(question => question.Protocol))
            {
                var table = Read(group.Key);
                foreach (var question in group)
                {
                    question.Answer(Match(table, question.Peer, question.Local));
                }
            }
            var took = ThreadClock.IsAvailable ? ThreadClock.Elapsed() - ran : Stopwatch.GetElapsedTime(started);
            Thread.Sleep(took * 2 > LeastRest ? took * 2 : LeastRest);
        }
    }

    private static int? Match(Dictionary<int, List<Socket>> byPort, IPEndPoint peer, IPEndPoint? local)
    {
        var address = Plain(peer.Address);
        int? owner = null;
        foreach (var socket in byPort.GetValueOrDefault(peer.Port) ?? [])
        {
            var isOwnAddress = socket.Local.Equals(address) || IsAny(socket.Local);
            var isOtherEnd =
                local is null
                || socket.RemotePort == 0
                || (socket.RemotePort == local.Port && socket.Remote.Equals(Plain(local.Address)));
            if (isOwnAddress && isOtherEnd)
            {
                if (owner is { } known && known != socket.Uid)
                {
                    return null;
                }
                owner = socket.Uid;
            }
        }
        return owner;
    }

    /// <summary>The sockets that a table lists, by their own port.</summary>
    private static Dictionary<int, List<Socket>> Parse(string table, bool isTcp)
    {
        var byPort = new Dictionary<int, List<Socket>>();
        foreach (var line in table.Split('\n').Skip(1))
        {
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (
                fields.Length > 7
                && Address(fields[1]) is (var localAddress, var localPort)
                && Address(fields[2]) is (var remote, var remotePort)
                && int.TryParse(fields[3], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var state)
                && int.TryParse(fields[7], NumberStyles.None, CultureInfo.InvariantCulture, out var uid)
                && !(isTcp && state == TimeWait)
            )
            {
                if (!byPort.TryGetValue(localPort, out var sockets))
                {
                    byPort[localPort] = sockets = [];
                }
                sockets.Add(new Socket(localAddress, remote, remotePort, uid));
            }
        }
        return byPort;
    }

    private static Dictionary<int, List<Socket>> Read(ProtocolType protocol)
    {
        var name = protocol == ProtocolType.Tcp ? "tcp" : "udp";
        var byPort = new Dictionary<int, List<Socket>>();
        foreach (var table in new[] { name, name + "6" })
        {
            string text;
            try
            {
                text = File.ReadAllText(Tables + table);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            foreach (var (port, sockets) in Parse(text, protocol == ProtocolType.Tcp))
            {
                if (byPort.TryGetValue(port, out var known))
                {
                    known.AddRange(sockets);
                }
                else
                {
                    byPort[port] = sockets;
                }
            }
        }
        return byPort;
    }

    // An address as the tables write it: its 32-bit words in hexadecimal, each in the machine's own byte order, then the
    // port.
    private static (IPAddress Address, int Port)? Address(string field)
    {
        var colon = field.IndexOf(':');
        if (
            colon is not (8 or 32)
            || !int.TryParse(
                field.AsSpan(colon + 1),
                NumberStyles.HexNumber,
                CultureInfo.InvariantCulture,
                out var port
            )
        )
        {
            return null;
        }

        var bytes = new byte[colon / 2];
        for (var word = 0; word < colon / 8; word++)
        {
            if (
                !uint.TryParse(
                    field.AsSpan(word * 8, 8),
                    NumberStyles.HexNumber,
                    CultureInfo.InvariantCulture,
                    out var value
                )
            )
            {
                return null;
            }
            BitConverter.TryWriteBytes(bytes.AsSpan(word * 4, 4), value);
        }
        return (Plain(new IPAddress(bytes)), port);
    }

    private static IPAddress Plain(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    private static bool IsAny(IPAddress address) => address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any);

    private readonly record struct Socket(IPAddress Local, IPAddress Remote, int RemotePort, int Uid);

    private sealed record Question(ProtocolType Protocol, IPEndPoint Peer, IPEndPoint? Local, Action<int?> Answer);
}
