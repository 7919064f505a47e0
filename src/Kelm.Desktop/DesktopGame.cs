using System.Runtime.InteropServices;
using Kelm.Engine;
using Kelm.Engine.Desktop;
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
                Play(options, url);
                return 0;
            }
            using var server = StartServer(options);
            Play(options, server.ContentUrl);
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

    private static ServerHost StartServer(DesktopOptions options)
    {
        // The server reports damaged records as it starts, before the game has connected the logger.
        GameLog.Init();
        try
        {
            return new(
                new() { DataDirectory = Path.Combine(options.Profile, "server"), SkipTutorial = options.SkipTutorial },
                BuiltTables.Load(Application.PackagedDataPath)
            );
        }
        finally
        {
            GameLog.Release();
        }
    }

    private static void Play(DesktopOptions options, string contentUrl)
    {
        using var window = new WindowHost();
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
