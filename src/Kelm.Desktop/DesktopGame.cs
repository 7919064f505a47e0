using System.Runtime.InteropServices;
using Kelm.Engine;
using Kelm.Engine.Desktop;
using Kelm.Game;
using Kelm.LocalServer;

namespace Kelm.Desktop;

/// <summary>Runs the game in a window, with a local server beside it unless another was named.</summary>
internal static class DesktopGame
{
    public static int Run(DesktopOptions options)
    {
        try
        {
            Directory.CreateDirectory(options.Profile);
            using var log = new DesktopLog(Path.Combine(options.Profile, "kelm.log"), options.LogLevel);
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

    private static ServerHost StartServer(DesktopOptions options) =>
        new(
            new() { DataDirectory = Path.Combine(options.Profile, "server"), SkipTutorial = options.SkipTutorial },
            BuiltTables.Load(Application.PackagedDataPath)
        );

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
