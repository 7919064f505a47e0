using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Kelm.Common;
using Kelm.Data;
using Kelm.Transport.Tests;
using Xunit.Sdk;

namespace Kelm.LocalServer.Tests;

/// <summary>A server on the small game with scripted clients: in memory on a manual clock, or on real sockets.</summary>
internal sealed class Rig : IDisposable
{
    public const long Build = 1234;
    private static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(10);
    private static readonly TimeSpan Second = TimeSpan.FromSeconds(1);

    /// <summary>How long a wait goes on for what the server does at its own pace.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// How long any wait goes on at the most, however slow the machine has made the server: past this no share of the
    /// processor explains it, and a wait for what cannot come would otherwise go on for hours. A thread that mostly
    /// sleeps, as the server's does, waits for a processor each time it wakes, which at a load of 300 made it take some
    /// hundreds of times its own work; the slowest runs that passed took 5 minutes in all.
    /// </summary>
    private static readonly TimeSpan MostPatience = TimeSpan.FromMinutes(10);

    /// <summary>How often a wait looks whether the server's process has ended.</summary>
    private static readonly TimeSpan EndLook = TimeSpan.FromSeconds(0.25);

    private readonly ErrorRecorder mLog = new();
    private readonly Failures mFailures = new();
    private readonly TestClock mClock = new();
    private readonly ServerOptions mOptions;
    private readonly Table? mRealTables;
    private Server? mServer;

    // The networks of the users whose sockets the test makes on a real network.
    private readonly Dictionary<int, OwnedNetwork> mOwned = [];

    // For a server in a process of its own: whether that process has ended.
    private ProcessEnd? mEnd;

    /// <param name="replays">The server replays battles on the real tables, rather than as the test says.</param>
    public Rig(bool skipTutorial = true, string? folder = null, Table? realTables = null, bool replays = false)
    {
        mRealTables = realTables;
        mOptions = new()
        {
            SkipTutorial = skipTutorial,
            DataDirectory = folder,
            Seed = 1,
            Content = realTables is null ? SmallGame.Content : ServerContent.Load(),
            Referee = replays ? null : Referee,
        };
        Time = mClock;
        Network = new MemoryNetwork(mClock);
        Restart();
    }

    /// <summary>
    /// For a server that runs by itself. A connect goes on for as long as any wait: beside other tests on a busy machine
    /// the whole handshake, on both ends, can take longer than a client's own time-out for a connect, and a server just
    /// started may not take its first packets yet.
    /// </summary>
    public Rig(int gatewayPort)
    {
        mOptions = new();
        Time = TimeProvider.System;
        Network = new UdpNetwork();
        GatewayPort = gatewayPort;
        ConnectTimeout = TimeSpan.FromHours(1);
    }

    /// <summary>
    /// For a server that runs by itself in the test's own process. The test's clients share the processor with it, each
    /// with threads of its own, so beside a crowd of them on a busy machine the whole handshake, on both ends, can take
    /// longer than a client's own time-out for a connect, and a link can drop and take longer than a second to
    /// restore: here a connect goes on for as long as any wait, which is as much longer than <see cref="Patience"/> as
    /// the server's sessions thread, or the process as a whole, has taken beyond its own work since, and a lost link is
    /// tried again as the game's own client tries it.
    /// </summary>
    public static Rig InProcess(int gatewayPort)
    {
        var server = new ThreadSlowness(Environment.ProcessId, ServerProcess.ServerThread);
        var own = new ThreadSlowness(Environment.ProcessId);
        return new(gatewayPort)
        {
            Slowness = () => () => Math.Max(server.Factor(), own.Factor()),
            RelinkIntervals = GameRelinks,
        };
    }

    /// <summary>
    /// For a server in a process of its own, reached over its real sockets. The server and the test's clients each run
    /// on what share of the processor the machine gives their process, which on a busy machine makes a handshake, a
    /// request or a link's restoring take many times its own work: a wait goes on by as many times longer than their
    /// own work as the server's threads or the test's have taken, and a lost link is tried again as the game's own
    /// client tries it.
    /// </summary>
    public static Rig Of(ServerProcess server, int gatewayPort) => Of(() => server.RunningId, gatewayPort);

    /// <inheritdoc cref="Of(ServerProcess, int)"/>
    /// <param name="process">The server's process, while it runs; null once it has ended.</param>
    public static Rig Of(Func<int?> process, int gatewayPort)
    {
        var slowness = new BesideProcess(process);
        return new(gatewayPort)
        {
            Slowness = slowness.Since,
            RelinkIntervals = GameRelinks,
            mEnd = new(process),
        };
    }

    /// <summary>How the game's own client restores a lost link.</summary>
    public static IReadOnlyList<int> GameRelinks => ConnectionRules.GameRelinks;

    public TimeProvider Time { get; }

    /// <summary>
    /// How long a client tries to connect before it gives up: on the in-memory network as the game's own client does.
    /// </summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long each of a client's tries to restore a lost link may take, in milliseconds.</summary>
    public IReadOnlyList<int> RelinkIntervals { get; init; } = [500, 500];

    public ScriptedReferee Referee { get; } = new();

    public INetwork Network { get; }

    /// <summary>
    /// The user of the machine whose lines are made from now on, as the server tells on the in-memory network, and on
    /// real sockets where the test may act as another user (<see cref="OwnedNetwork.IsAvailable"/>); while null, the
    /// test's own, or nobody's in memory.
    /// </summary>
    public int? User { get; set; }

    public INetwork NetworkOfUser =>
        User is not { } uid ? Network
        : Network is MemoryNetwork memory ? memory.OfUser(uid)
        : OwnedBy(uid);

    private OwnedNetwork OwnedBy(int uid)
    {
        if (!mOwned.TryGetValue(uid, out var owned))
        {
            mOwned.Add(uid, owned = new OwnedNetwork(Network, uid));
        }
        return owned;
    }

    public int GatewayPort { get; private set; }

    public List<Line> Lines { get; } = [];

    public int ExpectedErrors { get; set; }

    /// <summary>
    /// What the test's games do between their requests at each step of every wait, as a game goes on playing its battle
    /// while the test seats others.
    /// </summary>
    public event Action? Stepped;

    /// <summary>After so long every client that keeps still, on the game port or on a seat, is idle.</summary>
    public static TimeSpan LongestIdle =>
        ServerRules.PlayerIdle > ServerRules.SeatIdle ? ServerRules.PlayerIdle : ServerRules.SeatIdle;

    public static MakeMatchReq Queue => new() { MatchType = 1, FightMode = 3 };

    /// <param name="whileStopped">Runs between the two servers, as on a machine where none is running.</param>
    public void Restart(Action? whileStopped = null)
    {
        mServer?.Dispose();
        whileStopped?.Invoke();
        mServer = new Server(mOptions, mRealTables ?? SmallGame.CreateTables(), Network, Time);
        GatewayPort = mServer.GatewayPort;
    }

    /// <summary>
    /// For a server in a process of its own: a measure, from the moment that it is made, of how many times longer than
    /// its own work the server takes, by which a wait that has run past its patience may go on.
    /// </summary>
    public Func<Func<double>>? Slowness { get; init; }

    public void RunUntil(Func<bool> condition) => WaitFor(condition, Patience, Time, () => Step(Tick));

    /// <summary>Runs the server in real time too, for what happens on a thread of its own, as a replay does.</summary>
    /// <param name="threads">
    /// For work on threads that <see cref="Slowness"/> does not measure, such as the replays of a server in the test's own
    /// process: a measure of how many times longer than their own work they take from the moment that it is made, by
    /// which the wait may go on too.
    /// </param>
    public void WaitUntil(Func<bool> condition, double seconds, Func<Func<double>>? threads = null) =>
        WaitFor(
            condition,
            TimeSpan.FromSeconds(seconds),
            TimeProvider.System,
            () =>
            {
                Thread.Sleep(Tick);
                Step(Tick);
            },
            threads
        );

    /// <summary>
    /// How many times longer than their own work the replays of every server in the test's process take from now on.
    /// They share the processor that the machine gives the process with every test that runs beside them, and a busy
    /// machine gives it a share that no fixed wait allows for.
    /// </summary>
    public static Func<double> OwnReplays() =>
        new ThreadSlowness(Environment.ProcessId, ServerProcess.ReplayThread).Factor;

    /// <summary>
    /// Steps until the condition holds, for as long as is given on the clock given and as many times longer as the
    /// server, or the other threads given, have taken beyond their own work since.
    /// </summary>
    private void WaitFor(
        Func<bool> condition,
        TimeSpan patience,
        TimeProvider clock,
        Action step,
        Func<Func<double>>? threads = null
    )
    {
        var start = clock.GetTimestamp();
        var slowness = (Slowness?.Invoke(), threads?.Invoke()) switch
        {
            ({ } server, { } others) => () => Math.Max(server(), others()),
            var (server, others) => server ?? others,
        };
        var (factor, measured, looked) = (1.0, start, start);
        var most = patience > MostPatience ? patience : MostPatience;
        TimeSpan Allowed() => patience * factor < most ? patience * factor : most;
        while (!condition())
        {
            var waited = clock.GetElapsedTime(start);
            // What a server that has ended did not do, it will not do, however long the wait goes on.
            if (mEnd is not null && clock.GetElapsedTime(looked) >= EndLook)
            {
                looked = clock.GetTimestamp();
                if (mEnd.Ended() is { } ended)
                {
                    Assert.Fail($"The server's {ended} has ended; the test waited {waited.TotalSeconds:F1} s in vain.");
                }
            }

            // Measured at most once a second: reading the scheduler's figures costs the processor that is scarce.
            if (waited >= Allowed() && slowness is not null && clock.GetElapsedTime(measured) >= Second)
            {
                (factor, measured) = (slowness(), clock.GetTimestamp());
            }
            Assert.True(
                waited < Allowed(),
                $"Waited in vain, {waited.TotalSeconds:F0} s; the server took {factor:F1} times its own work."
            );
            step();
        }
    }

    /// <summary>Ends the player's battle, as the test's referee says; the player's side wins unless told otherwise.</summary>
    public void End(Line game, bool win = true, BattleStatistics? outcome = null)
    {
        var battle = game.Record.MatchInfo.BattleUid;
        Referee.Courses.Single(course => course.Match.BattleUid == battle).Outcome = outcome
            ?? game.Report(win).BattleStatistics;
    }

    /// <summary>Jumps ahead, then lets the consequences arrive.</summary>
    public void Skip(double seconds)
    {
        Step(Tick);
        Step(TimeSpan.FromSeconds(seconds));
        Step(Tick);
    }

    /// <summary>
    /// Asks the gateway on a connection of its own, which is let go once answered, so that later steps do not walk it;
    /// one left unanswered stays among the lines, to say how it ended.
    /// </summary>
    public (RetErrorCode Result, QueryGameSvrRsp Reply) AskGateway(string account, string key = "key")
    {
        using var gateway = new Line(this, GatewayPort);
        var answer = (
            gateway.Ask(new QueryGameSvrReq { AuthParam = { key, account }, Channel = 1 }),
            gateway.Last<QueryGameSvrRsp>()
        );
        Lines.Remove(gateway);
        return answer;
    }

    /// <param name="build">The game's build, which only players of the same build are matched by.</param>
    public (RetErrorCode Result, Line Game) Login(string account, long build = Build)
    {
        var (_, way) = AskGateway(account);
        var game = new Line(this, way.ConnSvrPort);
        return (game.Ask(new LoginReq { GsToken = way.GsToken, FightCheckNum = build }), game);
    }

    /// <summary>Signs in, creating a role of the account's name when there is none.</summary>
    public Line SignIn(string name, long build = Build)
    {
        var (result, game) = Login(name, build);
        Assert.Equal(RetOk, result == RetNoRole ? game.Ask(new CreateRoleReq { Nickname = name }) : result);
        return game;
    }

    /// <summary>
    /// Makes accounts with roles of these names and lets their connections go, ahead of what a test times: a later
    /// sign-in of each is a known account's, which the sign-up pace does not hold up.
    /// </summary>
    public void MakeAccounts(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            var game = SignIn(name);
            game.Dispose();
            Lines.Remove(game);
        }
    }

    public Line TakeSeat(Line game)
    {
        RunUntil(() => game.Record.MatchInfo is not null);
        var battle = new Line(this, game.Record.MatchInfo.Port);
        battle.Do(game.Admission());
        return battle;
    }

    /// <summary>Takes queued players into their battle and up to its first frame.</summary>
    public Line[] Fight(params Line[] players)
    {
        var battles = players.Select(TakeSeat).ToArray();
        foreach (var battle in battles)
        {
            battle.Do(new ReportLoadingReq { LoadingValue = 100 });
        }

        foreach (var battle in battles)
        {
            battle.Await<BattleFrameNtf>();
        }

        return battles;
    }

    /// <summary>A whole match against robots.</summary>
    public RankSettlement Play(Line game, bool win = true)
    {
        game.Do(Queue);
        Fight(game);
        End(game, win);
        return game.Await<BattleSettleNtf>().RankSettlement;
    }

    /// <summary>Runs the battles alone once more, as their thread may after the sessions' thread has stopped.</summary>
    public void StepBattles()
    {
        mClock.Advance(Tick);
        mServer?.UpdateBattles();
    }

    public void Dispose()
    {
        Lines.ForEach(line => line.Dispose());
        mServer?.Dispose();
        // All at once: a crowd's players are tens of users, whose relays took seconds to end one after another.
        foreach (var owned in mOwned.Values)
        {
            owned.End();
        }

        foreach (var owned in mOwned.Values)
        {
            owned.Dispose();
        }
        mFailures.Dispose();
        mLog.Dispose();
        if (mLog.Errors.Count == ExpectedErrors)
        {
            return;
        }

        var logged =
            $"Errors logged ({mLog.Errors.Count}, {ExpectedErrors} expected): {string.Join('\n', mLog.Errors)}";
        // A test that fails comes through here on its way out, and what is thrown here takes the place of its own
        // failure, which is the one that says what went wrong: so that leads.
        if (mFailures.Last is { } failed)
        {
            throw new XunitException($"{failed.Message}\n{logged}", failed);
        }

        Assert.Fail(logged);
    }

    /// <summary>
    /// The last assertion that failed in the test that made it, while it lives, whether the test let it through or not.
    /// </summary>
    private sealed class Failures : IDisposable
    {
        private readonly object? mWork = ErrorRecorder.WorkOf?.Invoke();
        private volatile Exception? mLast;

        public Failures() => AppDomain.CurrentDomain.FirstChanceException += Seen;

        public Exception? Last => mLast;

        public void Dispose() => AppDomain.CurrentDomain.FirstChanceException -= Seen;

        // Every exception of the process comes here as it is thrown, most of them the servers' own.
        private void Seen(object? sender, FirstChanceExceptionEventArgs thrown)
        {
            if (thrown.Exception is IAssertionException && Equals(ErrorRecorder.WorkOf?.Invoke(), mWork))
            {
                mLast = thrown.Exception;
            }
        }
    }

    /// <summary>
    /// How much longer than their own work a server's process and the test's own have taken, from shortly before a wait
    /// began: the measure is made anew once it is older than <see cref="Patience"/>, or when the server is another
    /// process, for the scheduler's figures cost the processor that is scarce. A process that has ended has taken no
    /// longer.
    /// </summary>
    private sealed class BesideProcess(Func<int?> process)
    {
        private readonly Lock mLock = new();
        private (int? Server, ThreadSlowness? Measure, ThreadSlowness Own, long Made)? mFrom;

        public Func<double> Since()
        {
            var server = process();
            lock (mLock)
            {
                if (mFrom is not { } from || from.Server != server || Stopwatch.GetElapsedTime(from.Made) > Patience)
                {
                    mFrom = (server, Measure(server), new(Environment.ProcessId), Stopwatch.GetTimestamp());
                }

                var (_, measure, own, _) = mFrom.Value;
                return () => Math.Max(own.Factor(), Factor(measure));
            }
        }

        private static ThreadSlowness? Measure(int? server)
        {
            try
            {
                return server is { } id ? new ThreadSlowness(id) : null;
            }
            catch (IOException)
            {
                return null;
            }
        }

        private static double Factor(ThreadSlowness? measure)
        {
            try
            {
                return measure?.Factor() ?? 1;
            }
            catch (IOException)
            {
                return 1;
            }
        }
    }

    /// <summary>
    /// Whether a server's process has ended: its id is no longer given, and the process last given has gone. An id not
    /// given for a moment while the process runs, as while its address file is written anew, is not an end.
    /// </summary>
    private sealed class ProcessEnd(Func<int?> process)
    {
        private int? mLast = process();

        /// <returns>The process that has ended, in words, or null while it runs.</returns>
        public string? Ended()
        {
            if (process() is { } id)
            {
                mLast = id;
                return null;
            }

            return mLast switch
            {
                null => "process, never seen running,",
                { } last when HasGone(last) => $"process {last}",
                _ => null,
            };
        }

        // Gone from the system's table of processes, or ended and not yet reaped.
        private static bool HasGone(int id)
        {
            try
            {
                var stat = File.ReadAllText($"/proc/{id}/stat");
                return stat[(stat.LastIndexOf(')') + 2)..] is ['Z' or 'X', ..];
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                return true;
            }
        }
    }

    private void Step(TimeSpan span)
    {
        if (mServer is null)
        {
            Thread.Sleep(span);
        }

        mClock.Advance(span);
        mServer?.Update();
        Lines.ForEach(line => line.Update());
        Stepped?.Invoke();
    }
}
