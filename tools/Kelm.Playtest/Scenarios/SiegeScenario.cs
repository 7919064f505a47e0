using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Xml.Linq;
using Kelm.LocalServer;
using Kelm.Transport;
using LiteNetLib;

namespace Kelm.Playtest;

/// <summary>
/// The game's own server, in a process of its own, under 20,000 idle connections to its content server and eight
/// messages of 60 MB to its gateway at once, half of them after a hello: it stays up and under 300 MB resident, lets
/// the idle connections go within seconds, and the game then signs in and plays a match on it. The short form sends a
/// tenth of the crowd. On the loopback only, and bounded in count and time.
/// </summary>
internal sealed class SiegeScenario : Scenario
{
    private const int Crowds = 2;
    private const int Messages = 8;
    private const int MessageLength = 60_000_000;
    private const long MaxResident = 300L << 20;
    private const double Patience = DuelScenario.Patience;

    public override bool RunsWithTests => false;

    protected override PlayOptions Configure(PlayOptions options) =>
        options with
        {
            ProfileServerSpeed = ComebackScenario.Speed,
        };

    protected override void Play(GameDriver game)
    {
        var url = new Uri(game.ServerUrl);
        var server = Process.GetProcessById(
            ProfileServer.ProcessIdOf(game.Profile) ?? throw new PlayException("The game's server does not run.")
        );
        using var http = new HttpClient(new HttpClientHandler { UseProxy = false })
        {
            BaseAddress = url,
            Timeout = TimeSpan.FromSeconds(Patience),
        };
        var config = XElement.Parse(http.GetStringAsync("config.xml").GetAwaiter().GetResult());
        var gatewayPort = int.Parse(config.Descendants().Attributes("port").Single().Value);
        var peak = new Peak(server);
        game.Report("server resident at rest, MB", peak.Resident / 1e6);

        // The new client is at its sign-in, with what it needed from the content server, when the siege begins.
        game.WaitForScreen(EViewType.ViewLogin, Patience);
        var senders = Enumerable
            .Range(0, Messages)
            .Select(i => new Sender(gatewayPort, saysHello: i % 2 == 0))
            .ToList();
        game.WaitUntil(() => senders.All(sender => sender.IsConnected), "the senders to connect", Patience);
        var crowds = Enumerable
            .Range(0, Crowds)
            .Select(i => new GuestProcess(game, new SiegeGuestScenario(), Path.Combine(game.Profile, $"crowd{i}")))
            .ToList();
        try
        {
            senders.ForEach(sender => sender.Send(MessageLength));
            game.WaitUntil(
                peak.While(() => crowds.All(crowd => crowd.Lines(SiegeGuestScenario.Holding).Any())),
                "the crowd to hold its connections",
                Patience
            );
            var held = crowds.Sum(crowd => Count(crowd.WaitForLine(game, SiegeGuestScenario.Holding, 0)));
            game.Report("idle connections held", held);

            var asked = Stopwatch.StartNew();
            game.Expect(http.GetStringAsync("config.xml").GetAwaiter().GetResult().StartsWith("<Config>"), "served");
            game.Report("time to serve under siege, ms", asked.Elapsed.TotalMilliseconds);

            game.WaitUntil(
                peak.While(() => crowds.All(crowd => LetGoAfter(game, crowd) is not null)),
                "the crowd let go",
                Patience
            );
            game.Report("time to let the idle go, s", crowds.Max(crowd => LetGoAfter(game, crowd) ?? 0));
            game.WaitUntil(peak.While(() => senders.All(sender => sender.IsEnded)), "the senders refused", Patience);
            foreach (var (index, sender) in senders.Index())
            {
                game.Report($"time to refuse message {index + 1}, s", sender.Refused.TotalSeconds);
            }
        }
        finally
        {
            crowds.ForEach(crowd => crowd.Dispose());
            senders.ForEach(sender => sender.Dispose());
        }

        game.Expect(!server.HasExited, "the server to stay up");
        game.Report("server peak resident, MB", peak.Most / 1e6);
        game.Report("server peak descriptors", peak.Descriptors);
        game.Expect(peak.Most < MaxResident, $"the server under {MaxResident >> 20} MB, not {peak.Most >> 20} MB");

        game.SignIn("Ann");
        game.Tap("btnMatch");
        DuelScenario.WaitForFight(game);
        new KeyboardPlayer(game).FightUntil(() => false, DuelScenario.LongestBattle);
        game.WaitForScreen(EViewType.ViewScoreSettlement, Patience);
        game.Expect(!server.HasExited, "the server to stay up");
    }

    // "holding N of M"
    private static int Count(string said) => int.Parse(said.Split(' ')[0]);

    /// <summary>The seconds after which the server had closed every connection that the crowd held; null until then.</summary>
    private static int? LetGoAfter(GameDriver game, GuestProcess crowd)
    {
        // "N in S"
        var held = Count(crowd.WaitForLine(game, SiegeGuestScenario.Holding, 0));
        return crowd
            .Lines(SiegeGuestScenario.LetGo)
            .Where(said => Count(said) >= held)
            .Select(said => (int?)int.Parse(said.Split(' ')[^1]))
            .FirstOrDefault();
    }

    /// <summary>The most that the server's process has held since the siege began.</summary>
    private sealed class Peak(Process process)
    {
        public long Resident => Read("VmRSS:");

        public long Most { get; private set; }

        public int Descriptors { get; private set; }

        /// <summary>The condition, with a sample taken each time that it is asked.</summary>
        public Func<bool> While(Func<bool> condition) =>
            () =>
            {
                Most = Math.Max(Most, Read("VmHWM:"));
                var folder = $"/proc/{process.Id}/fd";
                Descriptors = Math.Max(Descriptors, Directory.Exists(folder) ? Directory.GetFiles(folder).Length : 0);
                return condition();
            };

        // From the system's own account, in bytes; 0 where it keeps none.
        private long Read(string field) =>
            File.Exists($"/proc/{process.Id}/status")
                ? File.ReadLines($"/proc/{process.Id}/status")
                    .Where(line => line.StartsWith(field, StringComparison.Ordinal))
                    .Select(line => long.Parse(line[field.Length..].Trim().Split(' ')[0]) * 1024)
                    .FirstOrDefault()
                : 0;
    }

    /// <summary>A UDP peer of the gateway's that sends one message far over its limit.</summary>
    private sealed class Sender : IDisposable
    {
        private const byte Hello = 1;
        private const byte Message = 3;
        private const int HelloLength = 29;

        private readonly NetManager mManager;
        private readonly NetPeer mPeer;
        private readonly bool mSaysHello;
        private readonly Stopwatch mSince = new();

        public Sender(int port, bool saysHello)
        {
            var events = new EventBasedNetListener();
            events.PeerDisconnectedEvent += (_, _) =>
            {
                mSince.Stop();
                IsEnded = true;
            };
            mManager = new NetManager(events) { UnsyncedEvents = true, IPv6Enabled = false };
            mManager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
            mPeer = mManager.Connect(new IPEndPoint(IPAddress.Loopback, port), "kelm");
            mSaysHello = saysHello;
        }

        public bool IsEnded { get; private set; }

        public TimeSpan Refused => mSince.Elapsed;

        public bool IsConnected => mPeer.ConnectionState == ConnectionState.Connected;

        public void Send(int length)
        {
            if (mSaysHello)
            {
                var hello = new byte[HelloLength];
                hello[0] = Hello;
                BinaryPrimitives.WriteInt32LittleEndian(hello.AsSpan(1), ConnectionRules.MagicNumber);
                mPeer.Send(hello, DeliveryMethod.ReliableOrdered);
            }

            var message = new byte[length];
            message[0] = Message;
            mSince.Start();
            mPeer.Send(message, DeliveryMethod.ReliableOrdered);
        }

        public void Dispose() => mManager.Stop();
    }
}
