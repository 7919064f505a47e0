namespace Kelm.Engine;

/// <summary>Owns the engine's state for one run and drives its frames. There is one host at a time.</summary>
public abstract class Host : IDisposable
{
    private readonly MainLoopContext mContext = new();

    protected Host(TimeProvider time, IGraphicsBackend backend)
    {
        Current?.Dispose();
        FrameLoop.Reset();
        Current = this;
        Time.Provider = time;
        Graphics.Backend = backend;
        MainLoopContext.Instance = mContext;
    }

    public static Host? Current { get; private set; }
    public virtual string Clipboard { get; set; } = "";

    /// <summary>Runs one frame.</summary>
    public abstract void Step();

    /// <summary>Runs frames until the application quits.</summary>
    public void Run()
    {
        while (!Application.IsQuitRequested)
        {
            Step();
        }
        InMainLoop(Application.RaiseQuitting);
    }

    /// <summary>Runs code between frames so that its awaits continue on the main loop.</summary>
    public void InMainLoop(Action action) => WithContext(action, static (run, _) => run());

    public void SetPaused(bool paused) => InMainLoop(() => Application.SetPaused(paused));

    /// <summary>Quits the application if it has not quit yet, and destroys the scene.</summary>
    public void Dispose()
    {
        if (Current != this)
        {
            return;
        }
        InMainLoop(Application.RaiseQuitting);
        FrameLoop.Reset();
        Graphics.Backend = new NullGraphicsBackend();
        Current = null;
        Close();
    }

    protected internal abstract bool OpenUrl(Uri address);

    protected internal virtual void Resize(int shortSide) { }

    protected virtual void Close() { }

    protected void RunFrame(double seconds) => WithContext(seconds, FrameLoop.RunFrame);

    private void WithContext<T>(T argument, Action<T, MainLoopContext> action)
    {
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(mContext);
        try
        {
            action(argument, mContext);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }
}
