using System.Runtime.InteropServices;
using Kelm.Bundles;
using Kelm.Common;
using Kelm.Engine;
using Kelm.Engine.Raylib;
using Kelm.Game;
using Kelm.LocalServer;
using Kelm.Sdk;
using Kelm.Transport;

namespace Kelm.Desktop;

/// <summary>Runs the game in a window, with its profile's local server unless another was named.</summary>
internal static class DesktopGame
{
    public static int Run(DesktopOptions options)
    {
        try
        {
            // Before the log: a second copy would set aside the log of the first.
            using var profile = TakeProfile(options.Profile, out var refusal, out var cause);
            if (profile is null)
            {
                // The terminal hears it at once; the window takes its time to open on a busy machine.
                Console.Error.WriteLine(cause == "" ? refusal : $"{refusal} {cause}");
                Play(options, profile: null, Task.FromResult(""), ReadIconAhead(LoadLauncher()), notice: refusal);
                return 1;
            }
            // Held now, so that no other copy of the game writes the list meanwhile.
            CompiledAhead.Start(options.Profile, CompiledAheadList);
            using var log = OpenLog(options);
            if (!options.Offline)
            {
                DesktopAccount.Check(options.Profile);
            }

            // The server starts, or is found, while the window opens and the game loads its launcher; the game waits
            // for its address only when it asks for its configuration.
            // Reading the tables once on a thread of its own readies the code that the game reads them with later, where
            // the ahead-of-time image leaves it to the JIT: a sign-in as prompt as when the server shared this process.
            _ = Task.Run(() => BuiltTables.Load(Application.PackagedDataPath));
            // And the descriptions of the messages and what the gate reads of each, by which it holds every answer of the
            // sign-in: worked out at the first, they held up the frame that took it.
            _ = Task.Run(ServerGate.Ready);
            if (options.Server is not null && options.SkipTutorial)
            {
                // Where a new account starts is the server's choice, and only a server that the game starts hears it.
                Console.Error.WriteLine(SkipTutorialIgnored);
            }
            // Signing in again finds the profile's server anew, and starts it when it has gone.
            // A server that the game found silent is ended only when it still does not answer in the game's own time.
            var server = options.Server is null
                ? new ProfileServerWatch(options.Profile, started =>
                    ProfileServer.FindOrStart(options.Profile, options.SkipTutorial, started: started)
                )
                {
                    ProbePatience = ConnectionRules.AnswerPatience,
                }
                : null;
            var contentUrl = server?.Find() ?? Task.FromResult(options.Server ?? "");
            if (server is not null)
            {
                contentUrl.ContinueWith(
                    _ => EngineLog.Info(StartTimeline.ServerServes),
                    TaskContinuationOptions.OnlyOnRanToCompletion
                );
            }
            // While the server starts, which the sign-in waits for before anything else.
            var launcher = LoadLauncher();
            // And its screen and the window's icon, while the window opens.
            _ = Task.Run(LauncherRes.ReadyAhead);
            Play(options, profile, contentUrl, ReadIconAhead(launcher), server);
            if (contentUrl.Exception?.InnerException is { } failure)
            {
                throw failure;
            }

            return 0;
        }
        catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Kelm cannot run: {error.Message}");
            return 1;
        }
    }

    // The launcher reports every other damaged file, but cannot show a message without its own.
    private static Dictionary<string, ArraySegment<byte>> LoadLauncher() =>
        BundleFile.Load(LauncherUtil.GetResourceFullPath(isStreaming: true, LauncherRes.sLauncherBundlePath));

    /// <summary>
    /// Decodes the window's icon from the launcher's bundle as read, on a thread of the pool: the window opens meanwhile,
    /// and takes it once open. None where the bundle has no icon, or a damaged one, which is told.
    /// </summary>
    private static Task<Texture?> ReadIconAhead(Dictionary<string, ArraySegment<byte>> launcher) =>
        Task.Run(() =>
        {
            if (launcher.Keys.FirstOrDefault(asset => Path.GetFileName(asset) == IconFile) is not { } path)
            {
                return null;
            }
            try
            {
                return PictureFile.DecodeAlone(launcher[path], path);
            }
            catch (Exception error)
            {
                // Damaged bytes can fail in any way, as at any load; the window goes without.
                EngineLog.Error($"The asset {path} cannot be loaded: {error.GetBaseException().Message}");
                return null;
            }
        });

    private const string IconFile = "icon.png";

    /// <summary>In the profile folder, what the game's last start compiled as it ran.</summary>
    private const string CompiledAheadList = "start.jit";

    private const string SkipTutorialIgnored =
        "--skip-tutorial does nothing with --server: start that server with --skip-tutorial instead.";

    /// <returns>
    /// Null while another copy of the game uses the folder, or something that others could run holds its lock, when
    /// another user can change the folder, or when it cannot be written.
    /// </returns>
    /// <param name="refusal">What the window says instead of the game when there is no hold.</param>
    /// <param name="cause">What the system said, for the terminal alone: the player is told what to do instead.</param>
    private static GameLock? TakeProfile(string folder, out string refusal, out string cause)
    {
        (refusal, cause) = (DesktopLaunch.ProfileInUse(folder), "");
        try
        {
            return GameLock.TryTake(folder);
        }
        catch (Exception error) when (error is ForeignLockException or ForeignFolderException)
        {
            (refusal, cause) = (error.Message, "");
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            (refusal, cause) = (DesktopLaunch.ProfileUnwritable(folder), $"The system said: {Said(error)}");
            return null;
        }
    }

    // A folder that cannot be made, where a file system such as /proc takes none, is reported as a missing file.
    private static string Said(Exception error) =>
        error is FileNotFoundException or DirectoryNotFoundException
            ? "no folder or file can be made there."
            : error.Message;

    private static DesktopLog OpenLog(DesktopOptions options)
    {
        try
        {
            return new(Path.Combine(options.Profile, "kelm.log"), options.LogLevel);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw Unwritable(options.Profile, error);
        }
    }

    private static IOException Unwritable(string folder, Exception error) =>
        new($"The profile folder {folder} cannot be written; --profile names another. {error.Message}", error);

    /// <param name="profile">Let go before the game is ended by force.</param>
    /// <param name="icon">The window's, taken once it has opened.</param>
    /// <param name="server">Found again when the game starts over, watched, and ended when it hangs.</param>
    /// <param name="notice">Shown in place of the game.</param>
    private static void Play(
        DesktopOptions options,
        GameLock? profile,
        Task<string> contentUrl,
        Task<Texture?> icon,
        ProfileServerWatch? server = null,
        string? notice = null
    )
    {
        // Held to the end, past the window: a shutdown that hangs is ended too.
        using var deadline = new QuitDeadline(QuitGrace, () => ForceExit(profile));
        using var window = new WindowHost();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, signal =>
            QuitInOrder(signal, deadline)
        );
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal =>
            QuitInOrder(signal, deadline)
        );
        using var sound = new SoundDevice();
        if (icon.Result is { } picture)
        {
            window.SetIcon(picture);
        }
        new DesktopLaunch(options.Profile, contentUrl)
        {
            FindContentUrl = server is null ? null : server.Find,
            HasServerEnded = server is null ? null : () => server.HasEnded,
            ServerSilent = server is null ? null : server.ReportSilent,
            IsOffline = options.Offline,
            Notice = notice,
            PacesLoading = true,
        }.Start();
        if (notice is null)
        {
            // The next start readies ahead only what this one needed to reach the lobby. Written on a thread of the pool:
            // the lobby's next frames are the player's.
            Main.Instance.SceneObject.AddComponent<StartTimeline>().Ended += () => Task.Run(CompiledAhead.End);
        }
        window.Run();
    }

    // The game is gone within 2 s of being asked, well within the 5 s that a system gives a program to stop: the rest
    // is for a busy machine, which is slow to hand over the signal.
    private static readonly TimeSpan QuitGrace = TimeSpan.FromSeconds(1.5);

    // As a shell reports a process that a SIGTERM ended.
    private const int TerminatedExitCode = 143;

    private static void QuitInOrder(PosixSignalContext signal, QuitDeadline deadline)
    {
        signal.Cancel = true;
        deadline.Request();
    }

    private static void ForceExit(GameLock? profile)
    {
        // First, so that the next start, and the profile's server, find the game closed whatever comes after.
        profile?.Dispose();
        var line = $"Kelm did not stop within {QuitGrace.TotalSeconds:0.#} s of being asked to; it stops now.";
        Console.Error.WriteLine(line);
        try
        {
            EngineLog.Warning(line);
        }
        catch (ObjectDisposedException)
        {
            // The log closed as the game came to its very end; the terminal has the line.
        }
        // Not the runtime's exit, whose native exit handlers would run while the main thread may still use them.
        NativeExit.Now(TerminatedExitCode);
    }
}
