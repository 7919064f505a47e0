namespace Kelm.Engine;

/// <summary>The logical screen, origin bottom left. The host scales it into its window.</summary>
public static class Screen
{
    public const int ShortSide = 1024;
    public const int LongSide = 2048;

    private static ScreenOrientation mRequested;

    /// <summary>Raised at the start of the frame in which the screen has turned.</summary>
    public static event Action? Resized;

    public static ScreenOrientation Orientation { get; private set; }
    public static int Width => Orientation == ScreenOrientation.Portrait ? ShortSide : LongSide;
    public static int Height => Orientation == ScreenOrientation.Portrait ? LongSide : ShortSide;
    public static Vector2 Size => new(Width, Height);

    /// <summary>Device pixels for each logical one; text is rasterised at this scale.</summary>
    public static float PixelScale { get; set; } = 0.5f;

    /// <summary>The screen's size in device pixels.</summary>
    public static (int Width, int Height) Resolution => ((int)(Width * PixelScale), (int)(Height * PixelScale));

    /// <summary>Asks for a window of that many pixels, turned as the screen is.</summary>
    public static void RequestResolution(int width, int height) => Host.Current?.Resize(Math.Min(width, height));

    /// <summary>Turns the screen at the start of the next frame, whatever the window system does.</summary>
    public static void RequestOrientation(ScreenOrientation orientation) => mRequested = orientation;

    internal static void ApplyPending()
    {
        if (mRequested == Orientation)
        {
            return;
        }
        Orientation = mRequested;
        EngineLog.Guard(Resized);
    }

    internal static void Reset() => Orientation = mRequested = ScreenOrientation.Portrait;
}
