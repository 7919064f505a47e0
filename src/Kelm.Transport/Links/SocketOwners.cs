using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Kelm.Transport;

/// <summary>
/// Tells which user of the machine holds the socket at the other end of a loopback connection. On Linux the kernel is
/// asked for that one socket (<see cref="KernelSockets"/>), at a cost that does not grow with the sockets the machine
/// holds; where it cannot be, the system's tables of sockets are read (<see cref="SocketTables"/>). Where neither
/// tells, or the tables name more than one owner, nobody is known.
/// </summary>
public static class SocketOwners
{
    // A read of the tables costs the system more the more sockets the machine has: some 3 ms with 800, 20 ms with 3,000
    // and 2.8 s with 80,000. So they are read on a thread of their own, once for all that have asked since the last
    // read, and after a read the thread rests twice as long as it ran on a processor, so that however many ask it takes
    // at most a third of one. What it ran, not how long the read took: on a busy machine, or while the runtime's
    // collector stops the threads, a read of 3 ms on a processor took 10 ms and at times 270 ms. Nobody's handshake
    // waits for it longer than its server lets it (FlowServerOptions.OwnerWait).
    private static readonly TimeSpan LeastRest = TimeSpan.FromMilliseconds(2);

    private static readonly object sLock = new();
    private static readonly List<Question> sAsked = [];
    private static Thread? sAnswerer;

    /// <summary>
    /// The uid of the user whose socket has <paramref name="peer"/> for its own address, and <paramref name="local"/>,
    /// when given, for its other end (or none, as an unconnected UDP socket has); null when no such socket is known.
    /// Where several sockets could be it, the kernel names the one that the other end's packets reach, and the tables
    /// name nobody unless they are all one user's. Asks now.
    /// </summary>
    public static int? Find(ProtocolType protocol, IPEndPoint peer, IPEndPoint? local = null)
    {
        if (!IsAnswerable(protocol, peer))
        {
            return null;
        }
        return KernelSockets.TryFind(protocol, peer, local, out var owner)
            ? owner
            : SocketTables.Match(SocketTables.Read(protocol), peer, local);
    }

    /// <summary>
    /// As <see cref="Find"/>, but answered on a thread of its own: at once where the kernel is asked, else once the
    /// tables have been read after the question; and at once where there is nothing to ask.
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
            if (sAnswerer is null)
            {
                sAnswerer = new Thread(Answer) { IsBackground = true, Name = "Socket owners" };
                sAnswerer.Start();
            }
            Monitor.Pulse(sLock);
        }
    }

    private static bool IsAnswerable(ProtocolType protocol, IPEndPoint peer) =>
        protocol is ProtocolType.Udp or ProtocolType.Tcp
        && IPAddress.IsLoopback(peer.Address)
        && (KernelSockets.Answers(protocol) || SocketTables.Exist);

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

            List<Question> unanswered = [];
            foreach (var question in asked)
            {
                if (KernelSockets.TryFind(question.Protocol, question.Peer, question.Local, out var owner))
                {
                    question.Answer(owner);
                }
                else
                {
                    unanswered.Add(question);
                }
            }
            if (unanswered.Count > 0)
            {
                ReadTables(unanswered);
            }
        }
    }

    private static void ReadTables(List<Question> asked)
    {
        var (started, ran) = (Stopwatch.GetTimestamp(), ThreadClock.Elapsed());
        foreach (var group in asked.GroupBy(question => question.Protocol))
        {
            var table = SocketTables.Read(group.Key);
            foreach (var question in group)
            {
                question.Answer(SocketTables.Match(table, question.Peer, question.Local));
            }
        }
        var took = ThreadClock.IsAvailable ? ThreadClock.Elapsed() - ran : Stopwatch.GetElapsedTime(started);
        Thread.Sleep(took * 2 > LeastRest ? took * 2 : LeastRest);
    }

    private sealed record Question(ProtocolType Protocol, IPEndPoint Peer, IPEndPoint? Local, Action<int?> Answer);
}
