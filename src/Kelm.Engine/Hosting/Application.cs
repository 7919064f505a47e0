namespace Kelm.Engine;

/// <summary>The running program as the game sees it: its folders, pausing and quitting.</summary>
public static class Application
{
    private const int DefaultFrameRate = 60;

    /// <summary>Raised with true when the window loses focus or is minimised, and with false when it returns.</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>Raised once, while the scene is still whole.</summary>
    public static event Action? Quitting;

    public static string Version { get; set; } = typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "";

    /// <summary>The folder for saves and downloads.</summary>
    public static string PersistentDataPath { get; set; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Kelm");

    /// <summary>The read-only folder of the content that ships with the program.</summary>
    public static string PackagedDataPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Frames a second; zero or less selects the default.</summary>
    public static int TargetFrameRate
    {
        get;
        set => field = value > 0 ? value : DefaultFrameRate;
    } = DefaultFrameRate;
    public static bool IsPaused { get; private set; }
    public static bool IsQuitRequested { get; private set; }

    public static string Clipboard
    {
        get => Host.Current?.Clipboard ?? "";
        set => Host.Current?.Clipboard = value;
    }

    /// <summary>Ends the program after this frame.</summary>
    public static void Quit() => IsQuitRequested = true;

    /// <summary>Opens an http or https address in the browser; anything else is refused.</summary>
    public static bool OpenUrl(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
        {
            return Host.Current?.OpenUrl(uri) ?? false;
        }
        EngineLog.Warning($"Not a web address: {address}");
        return false;
    }

    internal static void SetPaused(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }
        IsPaused = paused;
        if (paused)
        {
            Input.ReleaseAll();
        }
        EngineLog.Guard(PauseChanged, paused);
    }

    internal static void RaiseQuitting()
    {
        var handlers = Quitting;
        Quitting = null;
        EngineLog.Guard(handlers);
    }

    internal static void Reset()
    {
        IsPaused = IsQuitRequested = false;
        TargetFrameRate = DefaultFrameRate;
        PauseChanged = null;
        Quitting = null;
    }
}
