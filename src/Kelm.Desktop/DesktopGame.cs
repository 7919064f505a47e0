using System.Runtime.InteropServices;
using Kelm.Bundles;
using Kelm.Engine;
using Kelm.Engine.Raylib;
using Kelm.Game;
using Kelm.LocalServer;
using Kelm.Sdk;

namespace Kelm.Desktop;

/// <summary>Runs the game in a window, with a local server beside it unless another was named.</summary>
internal static class DesktopGame
{
    public static int Run(DesktopOptions options)
    {
        try
        {
            using var log = OpenLog(options);
            if (!options.Offline)
                DesktopAccount.Check(options.Profile);

            // The launcher reports every other damaged file, but cannot show a message without its own.
            BundleFile.Load(LauncherUtil.GetResourceFullPath(isStreaming: true, LauncherRes.sLauncherBundlePath));
            if (options.Server is { } url)
            {
                Play(options, Task.FromResult(url));
                return 0;
            }
            PlayBesideServer(options);
            return 0;
        }
        catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Kelm cannot run: {error.Message}");
            return 1;
        }
    }

    private static DesktopLog OpenLog(DesktopOptions options)
    {
        try
        {
            Directory.CreateDirectory(options.Profile);
            return new(Path.Combine(options.Profile, "kelm.log"), options.LogLevel);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new IOException(
                $"The profile folder {options.Profile} cannot be written; --profile names another. {error.Message}",
                error
            );
        }
    }

    // The server reads its tables and its own content on two threads while the window opens and the game loads its
    // launcher; the game waits for the server's address only when it asks for its configuration.
    private static void PlayBesideServer(DesktopOptions options)
    {
        // The server reports damaged records as it starts, before the game has connected the logger.
        GameLog.Init();
        try
        {
            var content = Task.Run(ServerContent.Load);
            var starting = Task.Run(() =>
            {
                var tables = BuiltTables.Load(Application.PackagedDataPath);
                return new ServerHost(
                    new()
                    {
                        DataDirectory = Path.Combine(options.Profile, "server"),
                        SkipTutorial = options.SkipTutorial,
                        Content = content.GetAwaiter().GetResult(),
                    },
                    tables
                );
            });
            try
            {
                Play(options, starting.ContinueWith(started => started.Result.ContentUrl, TaskScheduler.Default));
            }
            finally
            {
                // A window closed early waits for the server, to stop it in order; a server that failed reports why.
                starting.GetAwaiter().GetResult().Dispose();
            }
        }
        finally
        {
            GameLog.Release();
        }
    }

    private static void Play(DesktopOptions options, Task<string> contentUrl)
    {
        using var window = new WindowHost();
        // Without its server the game cannot go on, and the reason is told once the window is closed.
        contentUrl.ContinueWith(_ => Application.Quit(), TaskContinuationOptions.NotOnRanToCompletion);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitInOrder);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitInOrder);
        using var sound = new SoundDevice();
        SetIcon(window);
        new DesktopLaunch(options.Profile, contentUrl) { IsOffline = options.Offline }.Start();
        window.Run();
    }

    private static void QuitInOrder(PosixSignalContext signal)
    {
        signal.Cancel = true;
        Application.Quit();
    }

    private static void SetIcon(WindowHost window)
    {
        var launcher = new LauncherRes();
        launcher.Init(isStreaming: true);
        if (launcher.LoadResource<Sprite>("icon.png") is { } icon)
            window.SetIcon(icon.Texture);
        launcher.Release();
    }
}
