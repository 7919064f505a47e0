using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Kelm.Engine.Raylib;

// The namespace hides the binding's class of the same name.
using Raylib = Raylib_cs.Raylib;

/// <summary>Opens and shapes the one window of the process.</summary>
internal static unsafe class NativeWindow
{
    private const int DefaultShortSide = 480;
    private const int MinSide = 200;
    private const float MonitorShare = 0.88f;
    private const int MaxShortSide = 800;
    private const string RendererPrefix = "> Renderer:";
    private const string LibraryErrorPrefix = "GLFW: Error:";

    // The library's messages are a line each; a longer one is cut.
    private const int MostLogLength = 1024;

    private static readonly string[] mSoftwareRenderers =
    [
        "llvmpipe",
        "softpipe",
        "SwiftShader",
        "Basic Render",
        "Software",
    ];

    /// <summary>The window library's codes for a missing graphics API, version and pixel format.</summary>
    private static readonly string[] mNoContextErrors =
    [
        "GLFW: Error: 65542",
        "GLFW: Error: 65543",
        "GLFW: Error: 65545",
    ];
    private static string mRenderer = "";

    /// <summary>What the library last said of a failure while no window was open.</summary>
    private static string mLibraryError = "";

    public static Vector2 PixelSize => Vector2.Max(new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), Vector2.One);

    public static GlBackend Open(WindowOptions options)
    {
        // The library knows one window, so an earlier host has to close its own first.
        Host.Current?.Dispose();
        NativeHeap.ReturnFreedMemory();
        Raylib.SetTraceLogCallback(&OnLog);
        Raylib.SetConfigFlags(
            ConfigFlags.ResizableWindow
                | ConfigFlags.HighDpiWindow
                | ConfigFlags.HiddenWindow
                | ConfigFlags.AlwaysRunWindow
        );
        DisplayHold.Take();
        var side = options.ShortSide ?? DefaultShortSide;
        Raylib.InitWindow(side, side * 2, options.Title);
        // Only an open window tells which renderer there is, and only a new one can have several samples a pixel.
        if (options.Antialias ?? !mSoftwareRenderers.Any(mRenderer.Contains))
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(side, side * 2, options.Title);
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinSide, MinSide);
        if (options.Icon is { } icon)
        {
            SetIcon(icon);
        }
        Shape(ScreenOrientation.Portrait, options.ShortSide);
        // A software renderer takes the window's new size at its next swap; without one, the first frame would be drawn
        // at the size that the window opened with, and shown so.
        Raylib.SwapScreenBuffer();
        return new(mRenderer);
    }

    /// <summary>Shows the window, which opens hidden so that it never shows a picture not yet drawn.</summary>
    public static void Show() => Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

    /// <summary>Asks the window system for a centred window of the screen's shape; it may refuse.</summary>
    public static void Shape(ScreenOrientation orientation, int? shortSide)
    {
        if (Raylib.IsWindowMaximized())
        {
            return;
        }
        var monitor = Raylib.GetCurrentMonitor();
        var room = new Vector2(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var shape = orientation == ScreenOrientation.Portrait ? new Vector2(1, 2) : new(2, 1);
        var fitting = (int)(MathF.Min(room.X / shape.X, room.Y / shape.Y) * MonitorShare);
        var size = shape * (shortSide ?? (fitting > 0 ? Math.Clamp(fitting, MinSide, MaxShortSide) : DefaultShortSide));
        var origin = Raylib.GetMonitorPosition(monitor);
        var corner = new Vector2(origin.X, origin.Y) + Vector2.Max((room - size) / 2, Vector2.Zero);
        Raylib.SetWindowSize((int)size.X, (int)size.Y);
        Raylib.SetWindowPosition((int)corner.X, (int)corner.Y);
    }

    public static void SetIcon(Texture icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            Raylib.SetWindowIcon(
                new Raylib_cs.Image
                {
                    Data = pixels,
                    Width = icon.Width,
                    Height = icon.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                }
            );
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* arguments)
    {
        var text = (
            OperatingSystem.IsLinux() ? Format(format, arguments) : Logging.GetLogMessage((nint)format, (nint)arguments)
        ).Trim();
        if (text.StartsWith(RendererPrefix))
        {
            mRenderer = text[RendererPrefix.Length..].Trim();
        }
        else if (text.StartsWith("GLFW: Failed to initialize"))
        {
            var what = text.EndsWith("GLFW") ? "the window library cannot start" : "the window system refused";
            Fail(mLibraryError == "" ? what : $"{what}: {mLibraryError}");
        }
        else if (!Raylib.IsWindowReady() && mNoContextErrors.Any(text.StartsWith))
        {
            Fail($"OpenGL 3.3 is not available: {Describe(text)}");
        }
        else if (!Raylib.IsWindowReady() && text.StartsWith(LibraryErrorPrefix))
        {
            // Said before the failure that it ends in.
            mLibraryError = Describe(text);
        }
        else if (level >= (int)TraceLogLevel.Warning && Raylib.IsWindowReady())
        {
            EngineLog.Warning(text);
        }
    }

    /// <summary>
    /// The C library's own formatting of a message of the library: the binding's, which copies the arguments through
    /// the runtime's marshalling, took the main thread 20 ms at the first message, before the window had opened.
    /// </summary>
    private static string Format(sbyte* format, sbyte* arguments)
    {
        var text = stackalloc byte[MostLogLength];
        var length = FormatArguments(text, MostLogLength, format, arguments);
        return length < 0 ? "" : Encoding.UTF8.GetString(text, Math.Min(length, MostLogLength - 1));
    }

    // The arguments are the library's own list, read once.
    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int FormatArguments(byte* text, nuint size, sbyte* format, sbyte* arguments);

    // The library's number for the error, then its own words.
    private static string Describe(string error) =>
        error[LibraryErrorPrefix.Length..].Replace(" Description:", ":", StringComparison.Ordinal).Trim();

    // The library carries on after these failures and crashes, so the process has to end inside its report.
    [DoesNotReturn]
    internal static void Fail(string reason)
    {
        Console.Error.WriteLine($"Cannot open a window: {reason}.");
        Environment.Exit(1);
    }
}
