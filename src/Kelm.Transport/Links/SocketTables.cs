using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Kelm.Transport;

/// <summary>
/// The system's tables of sockets, where the kernel cannot be asked for one: on Linux, <c>/proc/net/</c> lists each
/// socket with the uid that owns it. A read costs more the more sockets the machine holds, and more than in proportion.
/// </summary>
internal static class SocketTables
{
    private const string Tables = "/proc/net/";

    // The TCP state of a socket that only waits out its time after a close, which the tables list under uid 0.
    private const int TimeWait = 6;

    public static bool Exist => Directory.Exists(Tables);

    /// <summary>
    /// The uid of the user whose socket of the table has <paramref name="peer"/> for its own address, and
    /// <paramref name="local"/>, when given, for its other end (or none); null when no socket, or sockets of more than
    /// one user, fit.
    /// </summary>
    public static int? Match(Dictionary<int, List<Socket>> byPort, IPEndPoint peer, IPEndPoint? local)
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

    /// <summary>Every socket of the protocol's tables, of both address families, by its own port.</summary>
    public static Dictionary<int, List<Socket>> Read(ProtocolType protocol)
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

    public readonly record struct Socket(IPAddress Local, IPAddress Remote, int RemotePort, int Uid);
}
