using System.Diagnostics;

namespace Kelm.Engine.Raylib;

// The namespace hides the binding's class of the same name.
using Raylib = Raylib_cs.Raylib;

/// <summary>Runs the engine in a native window. Without a display or OpenGL 3.3 it says so and ends the process.</summary>
public sealed class WindowHost : Host
{
    private readonly WindowOptions mOptions;
    private readonly GlBackend mBackend;
    private readonly WindowInput mInput;
    private long mFrameStart = Stopwatch.GetTimestamp();
    private bool mWasFocused;
    private bool mHasDrawn;
    private bool mIsShown;

    /// <summary>Whether the window turned while hidden, since when no frame has been shown to the renderer.</summary>
    private bool mIsReshapedUnseen;

    /// <summary>Whether the shown window turned during the frame just drawn, which was drawn at its old size.</summary>
    private bool mIsReshapedShown;

    public WindowHost(WindowOptions? options = null)
        : this(options ??= new(), NativeWindow.Open(options)) { }

    private WindowHost(WindowOptions options, GlBackend backend)
        : base(options.Clock ?? TimeProvider.System, backend)
    {
        (mOptions, mBackend, mInput) = (options, backend, new(backend));
        Screen.Resized += Reshape;
        BeginFrame();
    }

    public override string Clipboard
    {
        get => Raylib.GetClipboardText_();
        set => Raylib.SetClipboardText(value);
    }

    public void SetIcon(Texture icon) => NativeWindow.SetIcon(icon);

    /// <summary>
    /// How many pictures sent without their largest level a pass drawn into a picture, such as the blurred snapshot
    /// behind a pop-up, has had decoded and sent again whole.
    /// </summary>
    public int PicturesSentAgainOffScreen => mBackend.SentAgainOffScreen;

    /// <summary>How many pictures drawn larger than before have been decoded again, on the main thread, to be sent again.</summary>
    public int PicturesDecodedAgain => mBackend.DecodedAgain;

    /// <summary>Shows the previous frame and draws the next, which <see cref="Graphics.CaptureScreen"/> can then read.</summary>
    public override void Step()
    {
        Poll();
        // After a frame that was not drawn the last picture stays: a swap would show nothing new, and it costs a software
        // renderer milliseconds.
        if (mHasDrawn)
        {
            // The window shows with its first picture: until the first frame is drawn, which can take a second of the
            // game's start, it would be black.
            if (mIsReshapedUnseen)
            {
                // A software renderer takes the window's new size at a swap, so the frame drawn since the turn was drawn
                // at the old size: swapped hidden, it lets the next frame be drawn at the new one, and shown.
                mIsReshapedUnseen = false;
            }
            else if (mIsReshapedShown)
            {
                // Shown, it would stand squeezed or cut in the turned window for a frame: a blank one goes instead, and
                // its swap lets the next be drawn at the new size.
                mIsReshapedShown = false;
                GlBackend.Blank();
            }
            else if (!mIsShown && !mOptions.Hidden)
            {
                NativeWindow.Show();
                mIsShown = true;
            }
            mBackend.FrameDrawn();
            Raylib.SwapScreenBuffer();
        }
        var seconds = mOptions.Clock is null ? AwaitFrame() : mOptions.FrameSeconds;
        mOptions.Clock?.Advance(TimeSpan.FromSeconds(seconds));
        Poll();
        BeginFrame();
        RunFrame(seconds);
        mHasDrawn = Graphics.Enabled;
    }

    protected override bool OpenUrl(Uri address) => WebPageOpener.Open(address);

    protected override void Resize(int shortSide) => NativeWindow.Shape(Screen.Orientation, shortSide);

    protected override void Close()
    {
        Screen.Resized -= Reshape;
        mInput.Dispose();
        mBackend.Dispose();
        Raylib.CloseWindow();
    }

    private void Reshape()
    {
        // The window keeps its last picture through the turn, cut and squeezed into the new shape, until the next is
        // shown, and a frame that turns the screen is often a long one: a blank goes before.
        if (mIsShown)
        {
            GlBackend.Blank();
            Raylib.SwapScreenBuffer();
        }
        NativeWindow.Shape(Screen.Orientation, mOptions.ShortSide);
        (mIsReshapedUnseen, mIsReshapedShown) = (!mIsShown, mIsShown);
        Screen.PixelScale = mBackend.ScreenRect.Width / Screen.Width;
    }

    private void BeginFrame()
    {
        mBackend.BeginFrame(NativeWindow.PixelSize);
        Screen.PixelScale = mBackend.ScreenRect.Width / Screen.Width;
    }

    // Polls while it waits: the library forgets a click that begins and ends between two polls.
    private double AwaitFrame()
    {
        while (Stopwatch.GetElapsedTime(mFrameStart).TotalSeconds < 1.0 / Application.TargetFrameRate - 0.0005)
        {
            Thread.Sleep(1);
            Poll();
        }
        var previous = mFrameStart;
        mFrameStart = Stopwatch.GetTimestamp();
        return Stopwatch.GetElapsedTime(previous, mFrameStart).TotalSeconds;
    }

    private void Poll()
    {
        Raylib.PollInputEvents();
        if (Raylib.WindowShouldClose())
        {
            Application.Quit();
        }
        if (mOptions.Hidden)
        {
            return;
        }
        // With no window manager the focus never comes, and that is not a pause.
        bool focused = Raylib.IsWindowFocused();
        mWasFocused |= focused;
        var paused = Raylib.IsWindowMinimized() || (mOptions.PauseWhenUnfocused && mWasFocused && !focused);
        if (paused != Application.IsPaused)
        {
            SetPaused(paused);
        }
        mInput.Read();
    }
}
