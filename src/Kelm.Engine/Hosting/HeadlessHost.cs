namespace Kelm.Engine;

/// <summary>Runs the engine with no window, on a manual clock. Input is injected through <see cref="Input"/>.</summary>
public sealed class HeadlessHost : Host
{
    public HeadlessHost(ManualClock? clock = null)
        : this(clock ?? new(), new NullGraphicsBackend()) { }

    private HeadlessHost(ManualClock clock, IGraphicsBackend backend)
        : base(clock, backend) => Clock = clock;

    public ManualClock Clock { get; }
    public double FrameSeconds { get; set; } = 1.0 / 30;
    public List<Uri> OpenedUrls { get; } = [];

    /// <summary>False stands for a machine with no way to show a web page.</summary>
    public bool CanOpenUrls { get; set; } = true;

    public override void Step() => Step(FrameSeconds);

    public void Step(double seconds)
    {
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        RunFrame(seconds);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step();
        }
    }

    public void RunFor(double seconds) => RunFrames((int)Math.Ceiling(seconds / FrameSeconds - 1e-6));

    /// <summary>Steps until the condition holds; false when that much simulated time has passed first.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        for (var spent = 0.0; !condition(); spent += FrameSeconds)
        {
            if (spent >= maxSeconds)
            {
                return false;
            }
            Step();
        }
        return true;
    }

    /// <summary>Presses and releases the mouse at a point of the screen, a frame each.</summary>
    public void Click(Vector2 position)
    {
        Input.PressPointer(Input.MouseId, position);
        Step();
        Input.ReleasePointer(Input.MouseId, position);
        Step();
    }

    protected internal override bool OpenUrl(Uri address)
    {
        if (CanOpenUrls)
        {
            OpenedUrls.Add(address);
        }
        return CanOpenUrls;
    }
}
