using System.Diagnostics;
using Kelm.Data;
using Kelm.Engine.Raylib;
using Kelm.LocalServer;
using Kelm.Transport;

namespace Kelm.Playtest;

/// <summary>
/// Plays the real client against the real local server, as a player would. Time passes only inside its calls, and all
/// its seconds are the game's. The managers are process-wide, so there is one driver at a time.
/// </summary>
public sealed partial class GameDriver : IDisposable
{
    /// <summary>
    /// How long anything is waited for, unless the call says otherwise. A wait for what must come is stretched by how
    /// late the threads of the game and its servers were kept from the processor meanwhile (<see cref="Lateness"/>).
    /// </summary>
    public const double Patience = 20;

    /// <summary>
    /// How long a run whose server keeps the real pace waits for what a busy machine stretches, such as its first
    /// sign-in: real seconds, with room for that.
    /// </summary>
    public const double RealTimePatience = 90;

    // A window draws only the start of a long wait in full.
    private const int FullyDrawnFrames = 10;
    private const int FastForwardStride = 30;

    // How far the server's replay of a battle may fall behind its frames, and how long a frame waits for it.
    private const int ReplayLagFrames = 10;
    private static readonly TimeSpan ReplayPatience = TimeSpan.FromSeconds(10);

    // How long a frame waits for the work on the pool that a routine of the game awaits.
    private static readonly TimeSpan AwaitedWorkPatience = TimeSpan.FromSeconds(10);

    // How long a frame waits for the battle's thread to finish a pass, after which it has stopped; each of these real
    // times is stretched as the waits are.
    private static readonly TimeSpan SimulationPatience = TimeSpan.FromSeconds(30);

    private readonly PlayOptions mOptions;

    // From the real time on; against the server in memory, from the first hour of the real day (FirstHourOfTheDay).
    private readonly ManualClock mClock;
    private readonly Stopwatch mRealFrame = Stopwatch.StartNew();
    private readonly MemoryServer? mServer;
    private readonly ServerHost? mUdpServer;
    private readonly Action mRestoreProcess;
    private readonly Lateness mLateness;
    private Host? mHost;
    private GameLock? mProfileLock;
    private Task<string>? mProfileServer;
    private bool mIsUnseen;
    private bool mIsInFull;

    public GameDriver(PlayOptions? options = null)
    {
        mOptions = options ?? new();
        Profile = mOptions.Profile ?? Directory.CreateTempSubdirectory("kelm-play-").FullName;
        mRestoreProcess = RememberProcess();
        mLateness = new(() => mProfileServer is null ? null : ProfileServer.ProcessIdOf(Profile));
        EngineLog.Sink = Log;
        GameLog.Level = mOptions.LogLevel ?? LogLevel.Error;
        Application.PackagedDataPath = mOptions.Content;
        mClock = new();
        if (mOptions.UdpServerClock is { } clock)
        {
            var tables = BuiltTables.Load(mOptions.Content);
            ServerClockShift = mOptions.ServerClockShift ?? ToFirstHourOfTheDay(tables, clock.GetUtcNow());
            mUdpServer = new(mOptions.Server, tables, new ShiftedClock(clock, ServerClockShift));
        }
        else if (mOptions.ProfileServerSpeed is not null)
        {
            ServerClockShift = mOptions.ServerClockShift
                ?? ToFirstHourOfTheDay(BuiltTables.Load(mOptions.Content), TimeProvider.System.GetUtcNow());
        }
        else if (mOptions.ServerUrl is null)
        {
            var tables = BuiltTables.Load(mOptions.Content);
            mClock = new(FirstHourOfTheDay(tables, mOptions.RealClock.GetUtcNow()));
            mServer = new(mOptions, tables, mClock);
            WebRequest.Transport = new(mServer);
            NetState.Probe = () => NetReachability.ViaLocalArea;
        }
        else
        {
            ServerClockShift = mOptions.ServerClockShift ?? TimeSpan.Zero;
        }
        Start();
    }

    /// <summary>Raised when the client has run a frame, before the simulation is waited for.</summary>
    public event Action? FrameEnded;

    public PlayOptions Options => mOptions;
    public string Profile { get; }

    /// <summary>How far the date of the servers of this run on real sockets or in processes stands off the real time.</summary>
    public TimeSpan ServerClockShift { get; }

    public string ServerUrl =>
        mUdpServer?.ContentUrl ?? mProfileServer?.Result ?? mOptions.ServerUrl ?? MemoryServer.ContentUrl;

    /// <summary>The time of all frames so far.</summary>
    public double Seconds { get; private set; }

    /// <summary>The server in memory; there is none in a run against a server's address.</summary>
    public MemoryServer Local => mServer ?? throw new PlayException("This needs the server in memory.");

    private double FrameSeconds => 1.0 / mOptions.FrameRate;

    /// <summary>
    /// Whether the game's seconds must be real ones: a server outside the driver keeps the real pace, and so does a
    /// window's clock. A game without a window that was refused its profile starts no server and talks to none, so its
    /// notice counts down on frames that need no wait.
    /// </summary>
    private bool IsRealTime =>
        mServer is null
        && (mHost is not HeadlessHost || mOptions.ProfileServerSpeed is null || mProfileLock is not null);

    /// <summary>Quits the game, so that what its shutdown logs still counts.</summary>
    public void Dispose()
    {
        var profileServer = mProfileServer is null ? null : ProfileServer.ProcessIdOf(Profile);
        Quit();
        CloseWindowSight();
        mServer?.Dispose();
        mUdpServer?.Dispose();
        mRestoreProcess();
        if (mOptions.Profile is null && Directory.Exists(Profile))
        {
            // The profile's own server stops once the game has closed, and writes its last lines as it goes.
            if (profileServer is { } id)
            {
                AwaitExit(id, TimeSpan.FromSeconds(30));
            }

            Directory.Delete(Profile, recursive: true);
        }
    }

    private static void AwaitExit(int processId, TimeSpan patience)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            process.WaitForExit(patience);
        }
        catch (ArgumentException)
        {
            // Gone already.
        }
    }

    /// <summary>Quits the game and starts it again on the same profile, while the server runs on.</summary>
    /// <param name="whileStopped">Runs between the two, as on a machine where the game is not running.</param>
    public void Restart(Action? whileStopped = null)
    {
        Quit();
        whileStopped?.Invoke();
        Start();
    }

    /// <summary>
    /// Runs the server in memory on its own, as while the game is not running, until the condition holds or the
    /// seconds of game time have gone; meant for <see cref="Restart"/>'s wait.
    /// </summary>
    public bool RunServerAlone(Func<bool> condition, double seconds)
    {
        for (var left = seconds; left > 0 && !condition(); left -= FrameSeconds)
        {
            mClock.Advance(TimeSpan.FromSeconds(FrameSeconds));
            Local.Update();
            AwaitReplays();
        }

        return condition();
    }

    /// <summary>Calls into the game as its own code would, so that what is awaited continues in a frame.</summary>
    public void Do(Action action) => mHost?.InMainLoop(action);

    /// <summary>The window loses or regains the focus.</summary>
    public void SetPaused(bool isPaused) => mHost?.SetPaused(isPaused);

    public void Step() => Step(draw: true);

    /// <summary>Lets so many of the game's seconds pass, as a player would.</summary>
    public void Wait(double seconds) => StepUntil(() => false, Patient(seconds, isStretched: false));

    /// <summary>Waits for what must come, with the patience stretched as a busy machine needs.</summary>
    /// <param name="what">Completes "Gave up waiting for ...".</param>
    public void WaitUntil(Func<bool> condition, string what, double seconds = Patience)
    {
        if (!StepUntil(condition, Patient(seconds)))
        {
            throw Failure($"Gave up waiting for {what}.");
        }
    }

    /// <param name="seconds">
    /// The game's seconds, as a scenario paces itself or looks for what must not come; unless given, the patience,
    /// stretched as a busy machine needs.
    /// </param>
    public bool TryWaitUntil(Func<bool> condition, double? seconds = null) =>
        StepUntil(condition, seconds is { } given ? Patient(given, isStretched: false) : Patient(Patience));

    private bool StepUntil(Func<bool> condition, Func<bool> hasTime)
    {
        for (var frame = 0; !condition(); frame++)
        {
            if (!hasTime())
            {
                return false;
            }

            Step(draw: mIsInFull || frame < FullyDrawnFrames || frame % FastForwardStride == 0);
        }
        return true;
    }

    /// <summary>
    /// Whether there is time left of so many of the game's seconds from now on. Stretched, they are as many times more
    /// as the threads of the game and its servers took longer than their work meanwhile: the game's clock moves with
    /// the frames, and on a busy machine the threads that the game waits for get through less in each of its seconds.
    /// </summary>
    private Func<bool> Patient(double seconds, bool isStretched = true)
    {
        var (start, end) = (Seconds, Seconds + seconds);
        var lateness = isStretched ? mLateness.Since() : null;
        return () =>
        {
            if (Seconds < end || lateness is null)
            {
                return Seconds < end;
            }

            // Weighed once the seconds have gone, and again at each of the game's seconds after.
            var stretched = start + seconds * lateness();
            end = Math.Min(stretched, Seconds + 1);
            return Seconds < stretched;
        };
    }

    /// <summary>
    /// Plays a stretch drawing every frame of its waits, as the window shows them to a player: a frame that is drawn
    /// costs a software renderer many times one that is not, so frames are compared only where all are drawn.
    /// </summary>
    public void InFull(Action play)
    {
        mIsInFull = true;
        try
        {
            play();
        }
        finally
        {
            mIsInFull = false;
        }
    }

    /// <summary>Plays a long stretch without drawing it.</summary>
    public void Unseen(Action play)
    {
        mIsUnseen = true;
        try
        {
            play();
        }
        finally
        {
            mIsUnseen = false;
        }
    }

    /// <summary>Moves the clock of client and server in one leap, with no frames in between: for chests and new days.</summary>
    public void AdvanceClock(TimeSpan span)
    {
        _ = Local;
        mClock.Advance(span);
        Step();
    }

    /// <summary>
    /// The same minute and second as the real time, in the first hour after the server's day turned. A day that turns
    /// during a run brings a new day's login award, which the lobby then shows by itself over whatever the scenario is
    /// doing; from here, a run has 23 hours of game time before that happens, unless it moves the clock on itself.
    /// </summary>
    private static DateTimeOffset FirstHourOfTheDay(Table tables, DateTimeOffset now)
    {
        var seconds = now.ToUnixTimeSeconds();
        var dayBegan = Days.StartOf(tables, seconds);
        return DateTimeOffset.FromUnixTimeSeconds(dayBegan + (seconds - dayBegan) % 3600);
    }

    private static TimeSpan ToFirstHourOfTheDay(Table tables, DateTimeOffset now) =>
        FirstHourOfTheDay(tables, now) - DateTimeOffset.FromUnixTimeSeconds(now.ToUnixTimeSeconds());

    private static Action RememberProcess()
    {
        var outer = (
            EngineLog.Sink,
            GameLog.Level,
            WebRequest.Transport,
            NetState.Probe,
            Common.Utils.Clock,
            Application.PackagedDataPath,
            Application.PersistentDataPath
        );
        return () =>
            (
                EngineLog.Sink,
                GameLog.Level,
                WebRequest.Transport,
                NetState.Probe,
                Common.Utils.Clock,
                Application.PackagedDataPath,
                Application.PersistentDataPath
            ) = outer;
    }

    private void Start()
    {
        mHost = mOptions.InWindow
            ? new WindowHost(
                new()
                {
                    ShortSide = mOptions.WindowSide,
                    Antialias = mOptions.Antialias,
                    PauseWhenUnfocused = false,
                    Clock = mServer is null ? null : mClock,
                    FrameSeconds = FrameSeconds,
                }
            )
            : new HeadlessHost(mClock);
        if (mHost is WindowHost)
        {
            WatchNewWindow();
        }
        var network = mServer?.Network ?? (INetwork)new UdpNetwork();
        var launch = new DesktopLaunch(Profile, Address())
        {
            IsOffline = mOptions.IsOffline,
            Network = mOptions.ClientNetwork?.Invoke(network) ?? network,
        };
        if (mOptions.ProfileServerSpeed is { } speed)
        {
            var refusal = DesktopLaunch.ProfileInUse(Profile);
            try
            {
                mProfileLock = GameLock.TryTake(Profile);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                refusal = DesktopLaunch.ProfileUnwritable(Profile);
            }
            var (skipTutorial, content, shift) = (mOptions.Server.SkipTutorial, mOptions.Content, ServerClockShift);
            var server = new ProfileServerWatch(Profile, started =>
                ProfileServer.FindOrStart(Profile, skipTutorial, content, speed, shift, started)
            );
            launch = mProfileLock is null
                ? launch with
                {
                    Notice = refusal,
                }
                : launch with
                {
                    ContentUrl = FindServer(),
                    FindContentUrl = FindServer,
                    HasServerEnded = () => server.HasEnded,
                    ServerSilent = server.ReportSilent,
                };

            // As the game does at its start, and again when it starts over.
            Task<string> FindServer() => mProfileServer = server.Find();
        }
        mHost.InMainLoop(launch.Start);
    }

    private Task<string> Address()
    {
        var url = mOptions.ProfileServerSpeed is null ? ServerUrl : "";
        // Synchronously, so that the address is known as soon as the test says the server is ready: a continuation
        // on a busy thread pool could come after the manual clock has run out of patience.
        return mOptions.ServerReady?.ContinueWith(
            ready =>
            {
                ready.GetAwaiter().GetResult();
                return url;
            },
            TaskContinuationOptions.ExecuteSynchronously
        )
            ?? Task.FromResult(url);
    }

    /// <summary>Whether the game runs: it has not quit, nor been told to.</summary>
    public bool IsRunning => mHost is not null && !Application.IsQuitRequested;

    /// <summary>Quits the game and lets go of its profile; the driver runs no frame after it.</summary>
    public void Quit()
    {
        mHost?.Dispose();
        mHost = null;
        // As the game does once its window has closed.
        mProfileLock?.Dispose();
        mProfileLock = null;
        Graphics.Enabled = true;
    }

    private void Step(bool draw)
    {
        if (mHost is null || Application.IsQuitRequested)
        {
            throw Failure("The game has quit.");
        }

        Graphics.Enabled = draw && !mIsUnseen;
        mServer?.Update();
        var seconds = IsRealTime ? AwaitRealFrame() : FrameSeconds;
        if (mHost is HeadlessHost headless)
        {
            headless.Step(seconds);
        }
        else
        {
            LookAtNewWindow();
            var orientation = Screen.Orientation;
            mHost.Step();
            LookAtNewWindow();
            LookAtTurnedWindow(orientation);
        }

        Seconds += seconds;
        ExpectCanvasFitsScreen();
        FrameEnded?.Invoke();
        // The simulation has a thread of its own, which the manual clock would leave far behind, and so have the
        // server's replays and the work on the pool that the game's routines await.
        if (mServer is not null)
        {
            if (!mLateness.Await(BattleMgr.Instance.WaitForSimulation, SimulationPatience))
            {
                throw Failure(
                    $"The battle's thread finished no pass in {SimulationPatience.TotalSeconds:F0} s and more."
                );
            }

            AwaitReplays();
            // What is still not done after that is left to the frames to come, as a game would.
            mLateness.Await(Routine.WaitForAwaitedTasks, AwaitedWorkPatience);
        }
    }

    // A replay that is still behind after that is left to catch up meanwhile, as on a real server.
    private void AwaitReplays() =>
        mLateness.Await(
            patience =>
            {
                var since = Stopwatch.GetTimestamp();
                Local.Server.WaitForReplays(ReplayLagFrames, patience);
                return Stopwatch.GetElapsedTime(since) < patience;
            },
            ReplayPatience
        );

    private double AwaitRealFrame()
    {
        Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0, FrameSeconds - mRealFrame.Elapsed.TotalSeconds)));
        var seconds = mRealFrame.Elapsed.TotalSeconds;
        mRealFrame.Restart();
        return seconds;
    }
}
