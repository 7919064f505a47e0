namespace Kelm.LocalServer;

/// <summary>
/// A <see cref="Server"/> on real loopback sockets, running until disposed: the sessions on one thread of its own, and
/// the battles on another, so that a battle's frames keep their pace while the sessions' thread waits for a record to
/// reach the disk or serves a flood of requests.
/// </summary>
public sealed class ServerHost : IDisposable
{
    private static readonly TimeSpan UpdateInterval = TimeSpan.FromMilliseconds(4);

    // Both threads wait on it between their steps, hundreds of times a second, and are told to stop once: a wait that
    // spun before it slept cost each step of an idle server more than the step itself.
    private readonly ManualResetEventSlim mStop = new(initialState: false, spinCount: 0);

    // Wakes the battles' thread from its idle wait: a battle opened, or the stop.
    private readonly AutoResetEvent mBattleOpened = new(initialState: false);
    private readonly Server mServer;
    private readonly HttpContentServer mHttp;
    private readonly Thread mThread;
    private readonly Thread mBattleThread;
    private readonly TimeProvider mTime;

    // Since when the server has had nothing to do, or 0 while it is busy.
    private long mIdleSince;

    /// <param name="network">The loopback's UDP unless another is given, as a tool that stands between may.</param>
    /// <exception cref="IOException">The port is in use, or the data folder cannot be used.</exception>
    public ServerHost(ServerOptions options, Table tables, TimeProvider? time = null, INetwork? network = null)
    {
        mTime = time ?? TimeProvider.System;
        mIdleSince = mTime.GetTimestamp();
        mServer = new Server(options, tables, network ?? new UdpNetwork(), mTime);
        try
        {
            mHttp = new HttpContentServer(mServer.Site, options.Port, options.ContentRules, mTime);
        }
        catch (IOException)
        {
            mServer.Dispose();
            throw;
        }

        (mThread, mBattleThread) = StartThreads();
    }

    /// <summary>
    /// Opens the ports, the records and the content server before the server's content and the tables are read, and tells
    /// <paramref name="opened"/> the content URL as soon as it answers, so that a game that started the server has its
    /// configuration while the tables are read: what the game sends to the ports meanwhile waits there for the server,
    /// which then takes it up.
    /// </summary>
    /// <param name="options">Without the server's content, which <paramref name="content"/> gives.</param>
    /// <param name="content">
    /// Gives the server's content, read beside the opening of the ports, the records and the content server; called once
    /// they are open, and before the content URL is told.
    /// </param>
    /// <param name="tables">Reads the tables; called once the content server answers.</param>
    /// <exception cref="IOException">A port is in use, or the data folder cannot be used.</exception>
    internal ServerHost(
        ServerOptions options,
        Func<ServerContent> content,
        Func<Table> tables,
        Action<string> opened,
        TimeProvider? time = null
    )
    {
        mTime = time ?? TimeProvider.System;
        mIdleSince = mTime.GetTimestamp();
        var ports = new ListenedAhead(new UdpNetwork(), Server.PortCount, ServerRules.MaxMessageLength);
        PlayerStore? store = null;
        HttpContentServer? http = null;
        try
        {
            // The records' lock says that a server holds the folder, so it is taken before the address is told.
            store = options.DataDirectory is { } folder ? new PlayerStore(folder) : null;
            mHttp = http = new HttpContentServer(options.Port, options.ContentRules, mTime);
            var read = content();
            options = options with { Content = read };
            var site = new ContentSite(ports.Ports[0], read.Messages.Announcements, options.Secret);
            http.Serve(site);
            opened(http.Url);
            mServer = new Server(options, tables(), ports, mTime, (store, site));
        }
        catch
        {
            http?.Dispose();
            store?.Dispose();
            ports.Dispose();
            throw;
        }

        (mThread, mBattleThread) = StartThreads();
    }

    /// <summary>
    /// Between the battles' thread's steps while no battle is open and nobody is on the battle port: a battle that opens
    /// wakes it at once, and a stranger on the battle port is let in this much later at the most.
    /// </summary>
    internal TimeSpan IdleBattlesInterval { get; init; } = TimeSpan.FromMilliseconds(50);

    /// <summary>The client's entrance: the base address of the content server, with its closing slash.</summary>
    public string ContentUrl => mHttp.Url;

    public int GamePort => mServer.GamePort;

    public int BattlePort => mServer.BattlePort;

    /// <summary>How long the server has had no battle open and no client connected; zero while it has.</summary>
    public TimeSpan IdleTime
    {
        get
        {
            var since = Volatile.Read(ref mIdleSince);
            return since == 0 ? TimeSpan.Zero : mTime.GetElapsedTime(since);
        }
    }

    public void Dispose()
    {
        if (mStop.IsSet)
        {
            return;
        }

        mStop.Set();
        mBattleOpened.Set();
        mThread.Join();
        mBattleThread.Join();
        mBattleOpened.Dispose();
        mHttp.Dispose();
        mServer.Dispose();
    }

    private (Thread Sessions, Thread Battles) StartThreads()
    {
        var sessions = new Thread(Run) { Name = "Local server", IsBackground = true };
        var battles = new Thread(RunBattles) { Name = "Local battles", IsBackground = true };
        mServer.BattleOpened += () => mBattleOpened.Set();
        sessions.Start();
        battles.Start();
        return (sessions, battles);
    }

    private void RunBattles()
    {
        while (!WaitForBattles())
        {
            try
            {
                mServer.UpdateBattles();
            }
            catch (Exception error)
            {
                SLogger.Error($"Local server: {error}");
            }
        }
    }

    /// <summary>
    /// Waits a step's time while a battle is open or anyone is on the battle port, and otherwise until a battle opens, or
    /// for as long as a stranger on the battle port may wait; true once the server stops. The battles' thread of a
    /// server that the game idles against in its lobby woke 250 times a second for nothing.
    /// </summary>
    private bool WaitForBattles()
    {
        if (!mServer.AreBattlesIdle)
        {
            return mStop.Wait(UpdateInterval);
        }

        mBattleOpened.WaitOne(IdleBattlesInterval);
        return mStop.IsSet;
    }

    private void Run()
    {
        while (!mStop.Wait(UpdateInterval))
        {
            try
            {
                mServer.UpdateSessions();
                if (mServer.IsBusy)
                {
                    Volatile.Write(ref mIdleSince, 0);
                }
                else if (mIdleSince == 0)
                {
                    Volatile.Write(ref mIdleSince, mTime.GetTimestamp());
                }
            }
            catch (Exception error)
            {
                // The game may share this process, and must not die with one bad step of its server.
                SLogger.Error($"Local server: {error}");
            }
        }
    }
}
