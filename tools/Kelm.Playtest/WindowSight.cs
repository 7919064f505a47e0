using System.Runtime.InteropServices;

namespace Kelm.Playtest;

/// <summary>
/// What the X display shows of a process's window, read over a connection of its own as a screen grab reads it, the
/// close request that a window manager sends when the player closes the window, and the player's pointer and keys on it,
/// given as the display's own devices give them.
/// </summary>
internal sealed class WindowSight : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";
    private const uint LeftButton = 1;
    private const ulong EscapeSymbol = 0xFF1B;
    private const int CurrentScreen = -1;
    private const int IsViewableState = 2;
    private const int ZPixmap = 2;
    private const int ClientMessage = 33;
    private const int PixelsAcross = 24;

    // As long as a player's click lasts, and several of the game's frames even on a busy machine.
    private static readonly TimeSpan PressLength = TimeSpan.FromMilliseconds(200);

    private readonly nint mDisplay;
    private readonly nuint mPidAtom;
    private readonly int mProcess;
    private nuint mWindow;

    private WindowSight(nint display, int process)
    {
        mDisplay = display;
        mProcess = process;
        mPidAtom = XInternAtom(display, "_NET_WM_PID", onlyIfExists: 0);
    }

    /// <summary>Null where there is no X display.</summary>
    /// <param name="process">Whose window; by default this process's.</param>
    public static WindowSight? Open(int? process = null)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            return null;
        }
        var display = XOpenDisplay(null);
        return display == 0 ? null : new(display, process ?? Environment.ProcessId);
    }

    /// <summary>Whether the display shows the window: mapped, and its parents too.</summary>
    public bool IsViewable => Attributes() is { MapState: IsViewableState };

    /// <summary>Whether the display has the window taller than wide; none while it has no window of the process.</summary>
    public bool? IsUpright => Attributes() is { } window ? window.Height > window.Width : null;

    /// <summary>The window's width over its height; none while it has no window of the process.</summary>
    public double? Aspect => Attributes() is { Height: > 0 } window ? (double)window.Width / window.Height : null;

    /// <summary>
    /// Moves the pointer over the window and clicks there, as the player's mouse does: at that share of the window's
    /// width from its left and of its height from its top.
    /// </summary>
    public void Click(double across, double down)
    {
        if (Attributes() is not { } window)
        {
            throw new InvalidOperationException("The display has no window of the process.");
        }
        var (x, y) = (window.X + (int)(across * window.Width), window.Y + (int)(down * window.Height));
        XTestFakeMotionEvent(mDisplay, CurrentScreen, x, y, 0);
        Give();
        XTestFakeButtonEvent(mDisplay, LeftButton, isPress: 1, 0);
        Give();
        XTestFakeButtonEvent(mDisplay, LeftButton, isPress: 0, 0);
        Give();
    }

    /// <summary>Presses Escape and lets it go, as on the player's keyboard, to whichever window has the focus.</summary>
    public void PressEscape()
    {
        var key = XKeysymToKeycode(mDisplay, EscapeSymbol);
        XTestFakeKeyEvent(mDisplay, key, isPress: 1, 0);
        Give();
        XTestFakeKeyEvent(mDisplay, key, isPress: 0, 0);
        Give();
    }

    // The game reads the pointer and keys once a frame: a press let go before its next frame would go unseen.
    private void Give()
    {
        XFlush(mDisplay);
        Thread.Sleep(PressLength);
    }

    /// <summary>
    /// The share of the window's pixels, on a grid across it, that the display shows other than black; null where the
    /// display keeps its pixels in other than 32 bits, which this does not read.
    /// </summary>
    public double? LitShare()
    {
        if (Attributes() is not { } window || Attributes(XDefaultRootWindow(mDisplay)) is not { } screen)
        {
            return 0;
        }
        // Only what lies on the screen can be read.
        var (left, top) = (Math.Max(0, -window.X), Math.Max(0, -window.Y));
        var width = Math.Min(window.Width, screen.Width - window.X) - left;
        var height = Math.Min(window.Height, screen.Height - window.Y) - top;
        if (width <= 0 || height <= 0)
        {
            return 0;
        }
        var image = Quietly(() =>
            XGetImage(mDisplay, mWindow, left, top, (uint)width, (uint)height, nuint.MaxValue, ZPixmap)
        );
        if (image == 0)
        {
            return 0;
        }
        try
        {
            var data = Marshal.ReadIntPtr(image, 16);
            var (rowBytes, pixelBits) = (Marshal.ReadInt32(image, 44), Marshal.ReadInt32(image, 48));
            if (pixelBits != 32)
            {
                return null;
            }
            var (lit, all) = (0, 0);
            for (var y = height / (2 * PixelsAcross); y < height; y += Math.Max(1, height / PixelsAcross))
            {
                for (var x = width / (2 * PixelsAcross); x < width; x += Math.Max(1, width / PixelsAcross))
                {
                    var pixel = Marshal.ReadInt32(data, y * rowBytes + x * 4) & 0xFFFFFF;
                    lit += (pixel & 0xF0F0F0) == 0 ? 0 : 1;
                    all++;
                }
            }
            return (double)lit / all;
        }
        finally
        {
            XFree(Marshal.ReadIntPtr(image, 16));
            XFree(image);
        }
    }

    /// <summary>Asks the window to close, as a window manager does for the player's click on its close button.</summary>
    public void RequestClose()
    {
        if (Find() == 0)
        {
            throw new InvalidOperationException("The display has no window of the process.");
        }
        var message = new CloseMessage
        {
            Type = ClientMessage,
            Window = mWindow,
            MessageType = XInternAtom(mDisplay, "WM_PROTOCOLS", onlyIfExists: 0),
            Format = 32,
            Protocol = (nint)XInternAtom(mDisplay, "WM_DELETE_WINDOW", onlyIfExists: 0),
        };
        XSendEvent(mDisplay, mWindow, propagate: 0, eventMask: 0, ref message);
        XFlush(mDisplay);
    }

    public void Dispose() => XCloseDisplay(mDisplay);

    private WindowAttributes? Attributes() => Find() == 0 ? null : Attributes(mWindow);

    private WindowAttributes? Attributes(nuint window) =>
        Quietly(() =>
            XGetWindowAttributes(mDisplay, window, out var attributes) == 0 ? (WindowAttributes?)null : attributes
        );

    // The library's own answer to an error ends the process, and a window may close between two calls.
    private T Quietly<T>(Func<T> read)
    {
        var previous = XSetErrorHandler(mIgnoreErrors);
        try
        {
            var value = read();
            XSync(mDisplay, discard: 0);
            return value;
        }
        finally
        {
            XSetErrorHandler(previous);
        }
    }

    // The window library names its windows' process; a new host makes a new window.
    private nuint Find()
    {
        if (mWindow != 0 && IsOurs(mWindow))
        {
            return mWindow;
        }
        mWindow = 0;
        if (XQueryTree(mDisplay, XDefaultRootWindow(mDisplay), out _, out _, out var children, out var count) == 0)
        {
            return 0;
        }
        try
        {
            for (var index = 0; index < count && mWindow == 0; index++)
            {
                var child = (nuint)Marshal.ReadIntPtr(children, index * nint.Size);
                mWindow = IsOurs(child) ? child : 0;
            }
        }
        finally
        {
            XFree(children);
        }
        return mWindow;
    }

    private bool IsOurs(nuint window)
    {
        return Quietly(() =>
        {
            var read = XGetWindowProperty(
                mDisplay,
                window,
                mPidAtom,
                0,
                1,
                delete: 0,
                requestedType: 0,
                out _,
                out var format,
                out var items,
                out _,
                out var value
            );
            if (read != 0 || value == 0)
            {
                return false;
            }
            var pid = items == 1 && format == 32 ? Marshal.ReadInt64(value) : -1;
            XFree(value);
            return pid == mProcess;
        });
    }

    private static readonly ErrorHandler mIgnore = (_, _) => 0;
    private static readonly nint mIgnoreErrors = Marshal.GetFunctionPointerForDelegate(mIgnore);

    private delegate int ErrorHandler(nint display, nint error);

    [StructLayout(LayoutKind.Explicit, Size = 136)]
    private struct WindowAttributes
    {
        /// <summary>From the parent's corner, which without a window manager is the screen's.</summary>
        [FieldOffset(0)]
        public int X;

        [FieldOffset(4)]
        public int Y;

        [FieldOffset(8)]
        public int Width;

        [FieldOffset(12)]
        public int Height;

        [FieldOffset(92)]
        public int MapState;
    }

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct CloseMessage
    {
        [FieldOffset(0)]
        public int Type;

        [FieldOffset(32)]
        public nuint Window;

        [FieldOffset(40)]
        public nuint MessageType;

        [FieldOffset(48)]
        public int Format;

        [FieldOffset(56)]
        public nint Protocol;
    }

    [DllImport(X11)]
    private static extern nint XOpenDisplay(string? name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport(X11)]
    private static extern int XQueryTree(
        nint display,
        nuint window,
        out nuint root,
        out nuint parent,
        out nint children,
        out uint count
    );

    [DllImport(X11)]
    private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(
        nint display,
        nuint window,
        nuint property,
        nint offset,
        nint length,
        int delete,
        nuint requestedType,
        out nuint actualType,
        out int format,
        out nuint items,
        out nuint bytesAfter,
        out nint value
    );

    [DllImport(X11)]
    private static extern int XGetWindowAttributes(nint display, nuint window, out WindowAttributes attributes);

    [DllImport(X11)]
    private static extern nint XGetImage(
        nint display,
        nuint drawable,
        int x,
        int y,
        uint width,
        uint height,
        nuint planeMask,
        int format
    );

    [DllImport(X11)]
    private static extern int XSendEvent(
        nint display,
        nuint window,
        int propagate,
        nint eventMask,
        ref CloseMessage message
    );

    [DllImport(X11)]
    private static extern nint XSetErrorHandler(nint handler);

    [DllImport(X11)]
    private static extern int XSync(nint display, int discard);

    [DllImport(X11)]
    private static extern int XFlush(nint display);

    [DllImport(X11)]
    private static extern int XFree(nint data);

    [DllImport(X11)]
    private static extern byte XKeysymToKeycode(nint display, ulong symbol);

    [DllImport(XTest)]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [DllImport(XTest)]
    private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

    [DllImport(XTest)]
    private static extern int XTestFakeKeyEvent(nint display, uint key, int isPress, ulong delay);
}
