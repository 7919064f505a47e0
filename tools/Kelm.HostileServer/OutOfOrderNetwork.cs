using System.Diagnostics.CodeAnalysis;
using Google.Protobuf;
using Kelm.Transport;
using ProtoPkg;

namespace Kelm.HostileServer;

/// <summary>
/// The server's network, which once asked takes one message of the server's out of its order: sent late, with an empty
/// patch in its place, or sent just after the next reply instead of before it. It can also lose every request on its
/// way in, or some requests of one name, put bytes that are no message in place of each answer to a ping, drop the link
/// as each ping comes, end each new link as it comes, send the next match found with heroes that no table knows, or
/// answer each leave of a battle with a start again.
/// </summary>
internal sealed class OutOfOrderNetwork(INetwork inner) : INetwork
{
    // The transport's first byte of a packet that carries a message; the message follows it.
    private const byte MessageKind = 3;

    private readonly Lock mGate = new();
    private readonly List<(byte[] Message, DateTime Due)> mLate = [];

    // The message asked for, by the name of its body, and how late it goes; none for just after the next reply.
    private (string Name, TimeSpan? Late)? mAsked;

    // The messages that are to go late, by the name of their body, each once, beside the one asked for above.
    private readonly List<(string Name, TimeSpan Late)> mHolds = [];

    // The requests of the games that are to be lost on their way in, by the name of their body, and how many more.
    private readonly Dictionary<string, int> mLosses = [];

    /// <summary>
    /// While set, no request of a game but its pings reaches the server, nor those too when so asked: the game's transport
    /// sends each again after a relink.
    /// </summary>
    public bool IsSwallowing { get; set; }

    public bool IsSwallowingPings { get; set; }

    /// <summary>While set, every ping of a game is lost on its way in, and all else is answered.</summary>
    public bool IsLosingPings { get; set; }

    private readonly List<ILink> mLinks = [];

    /// <summary>While set, each answer to a ping goes as bytes that are no message.</summary>
    public bool IsGarbling { get; set; }

    /// <summary>While set, the server drops the link on which a ping comes, before it reads it.</summary>
    public bool IsDroppingAtPing { get; set; }

    /// <summary>Until then, the server ends each new link as it takes it, before it reads its hello.</summary>
    public DateTime RefusingUntil { get; set; }

    /// <summary>
    /// While set, the next match found goes out with every fighter's hero one that no table knows, so that no game can
    /// play it; the server's own battle is as it was. Cleared by the match it spoils.
    /// </summary>
    public bool IsSpoilingNextMatch { get; set; }

    /// <summary>
    /// While set, each leave of a battle that a game sends is answered, after its reply, by the start that the game had
    /// last once more: of the same battle, or of one that the server never made when <see cref="IsRestartingOther"/>.
    /// </summary>
    public bool IsRestarting { get; set; }

    public bool IsRestartingOther { get; set; }

    // A hero id far past every table's.
    private const int UnknownHero = 987_654;

    public ILink Connect(string host, int port, int maxPacketLength) => inner.Connect(host, port, maxPacketLength);

    public ILinkListener Listen(int port, int maxPacketLength) =>
        new Listener(this, inner.Listen(port, maxPacketLength));

    /// <summary>Drops every link that the server holds, once, as a network that failed for a moment would.</summary>
    public void Cut()
    {
        lock (mGate)
        {
            mLinks.ForEach(link => link.Close());
            mLinks.Clear();
        }
    }

    /// <summary>
    /// The next message of this name goes out this much later, through the server's own connection; so with each name
    /// asked for, whatever else is held.
    /// </summary>
    public void Hold(string name, TimeSpan late)
    {
        lock (mGate)
        {
            mHolds.RemoveAll(hold => hold.Name == name);
            mHolds.Add((name, late));
        }
    }

    /// <summary>The next so many requests of this name that a game sends are lost on their way in, with no link dropped.</summary>
    public void Lose(string name, int count)
    {
        lock (mGate)
        {
            mLosses[name] = count;
        }
    }

    public void ClearLosses()
    {
        lock (mGate)
        {
            mLosses.Clear();
        }
    }

    private bool IsLost(byte[] packet)
    {
        lock (mGate)
        {
            if (mLosses.Count == 0 || NameOf(packet) is not { } name || mLosses.GetValueOrDefault(name) <= 0)
            {
                return false;
            }

            mLosses[name]--;
            Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {name} of a game is lost on its way in");
            return true;
        }
    }

    /// <summary>The next message of this name goes out just after the next reply that follows it.</summary>
    public void AfterReply(string name)
    {
        lock (mGate)
        {
            mAsked = (name, null);
        }
    }

    // Through the server's own connection, as a link's flow counts each message that it carries.
    private void SendLater(byte[] packet, TimeSpan late)
    {
        lock (mGate)
        {
            mLate.Add((packet[1..], DateTime.UtcNow + late));
        }
    }

    /// <summary>The late messages whose time has come, for the server to send to its games.</summary>
    public List<byte[]> TakeDue()
    {
        lock (mGate)
        {
            var now = DateTime.UtcNow;
            var due = mLate.Where(late => late.Due <= now).Select(late => late.Message).ToList();
            mLate.RemoveAll(late => late.Due <= now);
            return due;
        }
    }

    private static string? NameOf(byte[] packet)
    {
        if (packet is not [MessageKind, ..])
        {
            return null;
        }

        try
        {
            return Msg.Parser.ParseFrom(packet.AsSpan(1)).CsBody?.CsBodyCase.ToString();
        }
        catch (InvalidProtocolBufferException)
        {
            return null;
        }
    }

    private static bool Is(byte[] packet, CSBody.CsBodyOneofCase body) => NameOf(packet) == body.ToString();

    private byte[] SpoilMatch(byte[] packet)
    {
        lock (mGate)
        {
            if (!IsSpoilingNextMatch || !Is(packet, CSBody.CsBodyOneofCase.MakeMatchNtf))
            {
                return packet;
            }

            IsSpoilingNextMatch = false;
        }

        var message = Msg.Parser.ParseFrom(packet.AsSpan(1));
        foreach (var fighter in message.CsBody.MakeMatchNtf.MatchInfo?.Fighter ?? [])
        {
            if (fighter.PlayerInfo?.FightDataInfo is { } fight)
            {
                fight.FightHeroId = UnknownHero;
            }
        }

        Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} the match goes with heroes that no table knows");
        return [MessageKind, .. message.ToByteArray()];
    }

    private static byte[] EmptyPatch() =>
        [
            MessageKind,
            .. new Msg
            {
                Head = new() { Cmd = (int)CSBody.CsBodyOneofCase.UpdatePlayerInfoNtf },
                CsBody = new() { UpdatePlayerInfoNtf = new() { SyncInfo = new() } },
            }.ToByteArray(),
        ];

    /// <summary>What the link sends in place of the packet, in order; the held one goes on the same link later.</summary>
    private List<byte[]> Reorder(byte[] packet, ref byte[]? held)
    {
        var name = NameOf(packet);
        lock (mGate)
        {
            if (held is { } waiting && name?.EndsWith("Rsp", StringComparison.Ordinal) == true)
            {
                held = null;
                Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} sending the held message after {name}");
                return [packet, waiting];
            }

            if (mHolds.FindIndex(hold => hold.Name == name) is >= 0 and var index)
            {
                var hold = mHolds[index];
                mHolds.RemoveAt(index);
                mLate.Add((packet[1..], DateTime.UtcNow + hold.Late));
                Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {name} goes {hold.Late.TotalSeconds} s late");
                return [EmptyPatch()];
            }

            if (mAsked is not { } asked || name != asked.Name)
            {
                return [packet];
            }

            mAsked = null;
            if (asked.Late is { } late)
            {
                mLate.Add((packet[1..], DateTime.UtcNow + late));
                Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {name} goes {late.TotalSeconds} s late");
                return [EmptyPatch()];
            }

            held = packet;
            Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} holding {name} until the next reply");
            return [];
        }
    }

    /// <summary>The start that answers a leave: the one the game had last, of another battle when so asked.</summary>
    private byte[] Restart(byte[] start, ref ulong other)
    {
        if (!IsRestartingOther)
        {
            Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} a leave is answered by its battle's start again");
            return start;
        }

        var message = Msg.Parser.ParseFrom(start.AsSpan(1));
        var match = message.CsBody.MakeMatchNtf.MatchInfo;
        match.BattleUid = other = Math.Max(other, match.BattleUid) + 1_000_000;
        Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} a leave is answered by a start of battle {other}");
        return [MessageKind, .. message.ToByteArray()];
    }

    private static bool IsLeave(byte[] packet)
    {
        if (!Is(packet, CSBody.CsBodyOneofCase.BattleAgainReq))
        {
            return false;
        }

        return Msg.Parser.ParseFrom(packet.AsSpan(1)).CsBody.BattleAgainReq is { AgainFlag: false };
    }

    private sealed class ServerLink(OutOfOrderNetwork network, ILink link) : ILink
    {
        private byte[]? mHeld;

        // The last start that went to the game, the leaves not yet answered, and the last battle made up for one.
        private byte[]? mStart;
        private int mLeaves;
        private ulong mOther;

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
            if (network.IsGarbling && Is(packet, CSBody.CsBodyOneofCase.PingRsp))
            {
                // A field's kind of 7 does not exist, so these begin no field of any message.
                packet = [MessageKind, .. Enumerable.Repeat((byte)0xFF, 4 + Random.Shared.Next(60))];
            }

            packet = network.SpoilMatch(packet);
            mStart = Is(packet, CSBody.CsBodyOneofCase.MakeMatchNtf) ? packet : mStart;
            foreach (var next in network.Reorder(packet, ref mHeld))
            {
                link.Send(next);
            }

            if (mLeaves > 0 && Is(packet, CSBody.CsBodyOneofCase.BattleAgainRsp))
            {
                mLeaves--;
                if (network.IsRestarting && mStart is { } start)
                {
                    network.SendLater(network.Restart(start, ref mOther), TimeSpan.Zero);
                }
            }
        }

        public bool TryReceive([NotNullWhen(true)] out byte[]? packet)
        {
            while (link.TryReceive(out packet))
            {
                if (network.IsDroppingAtPing && Is(packet, CSBody.CsBodyOneofCase.PingReq))
                {
                    Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} a ping: the link is dropped");
                    link.Close();
                    packet = null;
                    return false;
                }

                if (network.IsLost(packet) || (network.IsLosingPings && Is(packet, CSBody.CsBodyOneofCase.PingReq)))
                {
                    continue;
                }

                if (
                    !network.IsSwallowing
                    || packet is not [MessageKind, ..]
                    || (!network.IsSwallowingPings && Is(packet, CSBody.CsBodyOneofCase.PingReq))
                )
                {
                    mLeaves += IsLeave(packet) ? 1 : 0;
                    return true;
                }
            }

            return false;
        }

        public void Close() => link.Close();
    }

    private sealed class Listener(OutOfOrderNetwork network, ILinkListener listener) : ILinkListener
    {
        public int Port => listener.Port;

        public bool TryAccept([NotNullWhen(true)] out ILink? link)
        {
            link = null;
            if (!listener.TryAccept(out var accepted))
            {
                return false;
            }

            if (DateTime.UtcNow < network.RefusingUntil)
            {
                Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} a new link: it is ended");
                accepted.Close();
                return false;
            }

            link = new ServerLink(network, accepted);
            lock (network.mGate)
            {
                network.mLinks.RemoveAll(held => held.IsClosed);
                network.mLinks.Add(accepted);
            }

            return true;
        }

        public void Dispose() => listener.Dispose();
    }
}
