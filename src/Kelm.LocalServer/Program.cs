using System.CommandLine;
using System.Diagnostics;
using System.Net;
using System.Runtime.InteropServices;
using Kelm.Common;

namespace Kelm.LocalServer;

/// <summary>Runs the local server on its own, for several clients on one machine, or as the server of one game's profile.</summary>
internal static class Program
{
    private static readonly TimeSpan WatchInterval = TimeSpan.FromMilliseconds(100);

    /// <summary>In the data folder, what the server's last start compiled as it ran, until its first sign-in.</summary>
    internal const string CompiledAheadList = "start.jit";

    private static int Main(string[] args)
    {
        var data = new Option<string>("--data")
        {
            Description = "The folder that keeps the players' records.",
            HelpName = "DIR",
        };
        var port = new Option<int>("--port")
        {
            Description = "The content server's port; 0 picks a free one.",
            HelpName = "N",
        };
        var skipTutorial = new Option<bool>("--skip-tutorial") { Description = "Start players after the tutorial." };
        var profile = new Option<string>("--profile")
        {
            Description =
                "Serve the game of this profile folder: keep the records in its server folder and the output in its "
                + "server.log, and stop once the game has gone and nothing is open.",
            HelpName = "DIR",
        };
        var speed = new Option<int>("--speed")
        {
            Description = "Run the clock this many times as fast, with the waits for the players stretched to match.",
            DefaultValueFactory = _ => 1,
            Hidden = true,
        };
        var clockShift = new Option<long>("--clock-shift")
        {
            Description =
                "Set the server's date this many seconds off the real time, so that a test's day does not turn.",
            HelpName = "SECONDS",
            Hidden = true,
        };
        var content = new Option<string>("--content")
        {
            Description = "Read the tables from this built content, not from the one beside the program.",
            HelpName = "DIR",
            DefaultValueFactory = _ => BuiltTables.DefaultFolder,
            Hidden = true,
        };
        var untilInputEnds = new Option<bool>("--until-input-ends")
        {
            Description =
                "Stop once the standard input ends: when the program that started the server closes it, or ends "
                + "however it ends.",
            Hidden = true,
        };
        speed.Validators.Add(given =>
        {
            if (given.GetValueOrDefault<int>() < 1)
            {
                given.AddError("--speed needs a whole number from 1.");
            }
        });

        var command = new RootCommand("Kelm's content, gateway, game and battle servers, on the loopback address.")
        {
            data,
            port,
            skipTutorial,
            profile,
            speed,
            clockShift,
            content,
            untilInputEnds,
        };
        command.Validators.Add(given =>
        {
            if (given.GetValue(profile) is not null && given.GetValue(data) is not null)
            {
                given.AddError("--profile keeps the records in its own folder, so it takes no --data.");
            }
        });
        command.SetAction(parsed =>
        {
            var game = parsed.GetValue(profile) is { } folder ? Path.GetFullPath(folder) : null;
            return Run(
                new ServerOptions
                {
                    DataDirectory = Path.GetFullPath(
                        game is null
                            ? parsed.GetValue(data) ?? DefaultData()
                            : Path.Combine(game, ProfileServer.FolderName)
                    ),
                    Port = parsed.GetValue(port),
                    SkipTutorial = parsed.GetValue(skipTutorial),
                },
                game,
                parsed.GetRequiredValue(content),
                parsed.GetValue(speed),
                TimeSpan.FromSeconds(parsed.GetValue(clockShift)),
                parsed.GetValue(untilInputEnds)
            );
        });
        return command.Parse(args).Invoke();
    }

    private static string DefaultData() =>
        Path.Combine(
            Environment.GetFolderPath(
                Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.DoNotVerify
            ),
            "Kelm",
            "shared-server"
        );

    /// <param name="profile">The game's profile folder, when serving one.</param>
    /// <param name="shift">How far the server's date stands off the real time.</param>
    /// <param name="untilInputEnds">Whether the end of the standard input stops the server.</param>
    private static int Run(
        ServerOptions options,
        string? profile,
        string content,
        int speed,
        TimeSpan shift,
        bool untilInputEnds
    )
    {
        if (options.Port is < IPEndPoint.MinPort or > IPEndPoint.MaxPort)
        {
            return Fail($"{options.Port} is not a port.");
        }

        try
        {
            // Before the log: a link where it goes could name any file of the player's.
            if (profile is not null)
            {
                PrivateFolder.Check(profile);
            }
        }
        catch (ForeignFolderException error)
        {
            return Fail(error.Message);
        }

        // The game that starts the profile's server reads its error output until it serves, and tells the player why it
        // could not: the log may lie on a disk that takes nothing.
        var startErrors = Console.Error;
        using var log = profile is null ? null : OpenLog(Path.Combine(profile, ProfileServer.LogFileName));

        // An error output on a full disk, or one closed, must not stop the server either; and it holds a kind of line
        // to its first few, as the log does.
        using var errors = log is null ? new LogLines(Console.Error.WriteLine, new RepeatLimit()) : null;
        if (errors is not null)
        {
            Console.SetError(errors);
        }

        // Every client's connections cost the server descriptors of its own.
        DescriptorLimit.Raise();

        SLogger.WarningFunc = SLogger.ErrorFunc = Console.Error.WriteLine;
        SLogger.WarningFormatFunc = SLogger.ErrorFormatFunc = (format, values) =>
            Console.Error.WriteLine(SLogger.Compose(format, values));

        using var stop = new ManualResetEventSlim();
        void OnSignal(PosixSignalContext signal)
        {
            signal.Cancel = true;
            // A terminal's interrupt is meant for the game in front; the server of its profile stops by its own rules.
            if (profile is null || signal.Signal != PosixSignal.SIGINT)
            {
                stop.Set();
            }
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        if (untilInputEnds)
        {
            WatchInput(stop);
        }

        var folder = options.DataDirectory ?? throw new ArgumentException("A server of its own keeps its records.");
        var announced = false;
        try
        {
            // The profile's game makes the secret before it starts a server; one started by hand makes it here.
            if (profile is not null)
            {
                ProfileServer.SecretOf(folder);
                options = options with
                {
                    Secret = () => ProfileServer.ReadSecret(folder),
                    OwnAccount = () => ProfileServer.ReadAccount(profile),
                };
            }

            // A server started by hand makes its folder with its records, later: its first start goes without.
            if (Directory.Exists(folder))
            {
                CompiledAhead.Start(folder, CompiledAheadList);
                // A game's start ends with its sign-in: the battles and their replays after it are not the next start's.
                options = options with { FirstSignIn = CompiledAhead.End };
            }

            // Its own rules are read beside the bundles, the ports, the records and the content server.
            var rules = Task.Run(ServerContent.Load);
            var tables = BuiltTables.Open(content);
            var clock = speed == 1 && shift == TimeSpan.Zero ? null : new TestClock(speed, shift, folder);
            string? unannounced = null;
            void Announce(string url)
            {
                try
                {
                    ProfileServer.Announce(folder, url);
                    announced = true;
                }
                catch (Exception error) when (profile is null && error is IOException or UnauthorizedAccessException)
                {
                    // Its clients are given the address that it prints; the folder has it once the disk takes it.
                    unannounced = error.Message;
                    Console.Error.WriteLine($"The address in {folder} cannot be written yet: {unannounced}");
                }

                // At once: a server killed before it is ready has kept the room for the next start's address.
                ProfileServer.KeepRoom(folder);

                // The descriptions of the messages, which every envelope is read and written by, are built beside the
                // tables rather than at the game's first request to the gateway, and only once the address is told: on a
                // busy machine the start has about a processor, and the game waits for the address before anything.
                _ = Task.Run(() => Msg.Descriptor);
            }

            // The address is told as soon as the configuration is served, and the tables, the longest of the start, are
            // read while the game asks for it and reads its own.
            using var host = new ServerHost(
                options,
                () => rules.GetAwaiter().GetResult() is var read && speed == 1 ? read : Hurried(read, speed),
                tables,
                Announce,
                clock
            );
            Console.WriteLine(host.ContentUrl);
            if (profile is not null)
            {
                Console.Error.WriteLine($"Serving {profile}, process {Environment.ProcessId}.");
            }

            try
            {
                string? reason = null;
                var roomKept = Stopwatch.GetTimestamp();
                while (!stop.Wait(WatchInterval))
                {
                    if (
                        profile is not null
                        && (reason = ProfileServer.ReasonToStop(profile, host.IdleTime)) is not null
                    )
                    {
                        break;
                    }

                    unannounced = KeepAnnounced(folder, host.ContentUrl, unannounced);
                    clock?.KeepPace();
                    if (Stopwatch.GetElapsedTime(roomKept) >= ServerRules.DiskRetry)
                    {
                        ProfileServer.KeepRoom(folder);
                        roomKept = Stopwatch.GetTimestamp();
                    }
                }
                if (profile is not null)
                {
                    Console.Error.WriteLine($"Stopping: {reason ?? "asked to."}");
                }
            }
            finally
            {
                ProfileServer.Forget(folder);
            }
            return 0;
        }
        catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // A start that fails once it has told its address, on tables that cannot be read, takes the address back.
            if (announced)
            {
                ProfileServer.Forget(folder);
            }

            return Fail(error.Message, log is null ? null : startErrors);
        }
    }

    /// <summary>
    /// Sets the stop once the standard input ends. The system closes a pipe's end with the process that holds it, so a
    /// server whose input is the pipe of the program that started it ends with that program, even one that was killed.
    /// </summary>
    private static void WatchInput(ManualResetEventSlim stop) =>
        new Thread(() =>
        {
            try
            {
                using var input = Console.OpenStandardInput();
                var buffer = new byte[256];
                while (input.Read(buffer) > 0) { }
            }
            catch (IOException)
            {
                // An input that cannot be read has ended as well.
            }

            try
            {
                Console.Error.WriteLine("Stopping: the standard input has ended.");
                stop.Set();
            }
            catch (ObjectDisposedException)
            {
                // The server had stopped already.
            }
        })
        {
            Name = "Input watch",
            IsBackground = true,
        }.Start();

    /// <summary>Puts the address back when something has removed or rewritten it, so that the games find this server.</summary>
    /// <param name="failure">Why the last try failed, if it did: it is not told again.</param>
    /// <returns>Why this try failed, or null.</returns>
    private static string? KeepAnnounced(string folder, string url, string? failure)
    {
        try
        {
            if (ProfileServer.Reannounce(folder, url))
            {
                Console.Error.WriteLine($"The address in {folder} named another server; it names this one again.");
            }

            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            if (error.Message != failure)
            {
                Console.Error.WriteLine($"The address in {folder} cannot be put right: {error.Message}");
            }

            return error.Message;
        }
    }

    // The players' clients run in real time, so what they must do in time is given as long in real time as ever.
    internal static ServerContent Hurried(ServerContent content, int speed) =>
        content with
        {
            Matches = content.Matches with
            {
                RobotFillWait = content.Matches.RobotFillWait * speed,
                LoadingTimeout = content.Matches.LoadingTimeout * speed,
            },
        };

    /// <summary>
    /// Sends the output to the profile's server log, keeping the previous run's beside it. A log that cannot be opened
    /// is dropped, as one that cannot be written is, and the server goes on with its error output.
    /// </summary>
    private static LogFile? OpenLog(string path)
    {
        try
        {
            var log = new LogFile(path);
            var lines = new LogLines(log.WriteLine);
            Console.SetOut(lines);
            Console.SetError(lines);
            return log;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The local server cannot write {path}, and goes on without it: {error.Message}");
            return null;
        }
    }

    /// <param name="startErrors">The error output that the server had before its log, told too.</param>
    private static int Fail(string message, TextWriter? startErrors = null)
    {
        Console.Error.WriteLine(message);
        try
        {
            startErrors?.WriteLine(message);
        }
        catch (Exception error) when (error is IOException or ObjectDisposedException)
        {
            // Nobody reads it any more: the log has the line, where the disk takes it.
        }

        return 1;
    }

    /// <summary>
    /// Real time, so many times as fast, on a date moved by a fixed shift. Only durations hurry. A hurried clock goes at
    /// the pace that its folder's pace file names while there is one, so that a playtest can slow a battle to the
    /// game's own pace while a game process starts in real time; the time that has passed stays as it was.
    /// </summary>
    private sealed class TestClock(int speed, TimeSpan shift, string folder) : TimeProvider
    {
        // From its start: a server that goes at its speed for a moment first may already have waited out what the pace
        // was named to keep it from.
        private volatile Pace mPace = new(0, System.GetTimestamp(), PaceOf(speed, folder));

        public override long TimestampFrequency => System.TimestampFrequency;

        public override long GetTimestamp()
        {
            var pace = mPace;
            return pace.Start + (System.GetTimestamp() - pace.RealStart) * pace.Speed;
        }

        public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + shift;

        public void KeepPace()
        {
            var wanted = PaceOf(speed, folder);
            if (wanted != mPace.Speed)
            {
                mPace = new(GetTimestamp(), System.GetTimestamp(), wanted);
                Console.Error.WriteLine($"The clock runs at speed {wanted}.");
            }
        }

        private static int PaceOf(int speed, string folder) => speed == 1 ? 1 : ProfileServer.ReadPace(folder) ?? speed;

        /// <summary>Since the real time <paramref name="RealStart"/>, when this clock read <paramref name="Start"/>.</summary>
        private sealed record Pace(long Start, long RealStart, int Speed);
    }
}
