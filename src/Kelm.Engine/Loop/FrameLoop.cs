namespace Kelm.Engine;

/// <summary>Runs one frame: behaviours and subscribed systems phase by phase, then the cameras.</summary>
public static class FrameLoop
{
    private static readonly Action?[] mSystems = new Action?[Enum.GetValues<FramePhase>().Length];

    /// <summary>Raised when a host starts or stops: systems drop their state. Subscriptions to phases stay.</summary>
    public static event Action? Resetting;

    /// <summary>Has a system called in a phase of every frame, after that phase's behaviours.</summary>
    public static void Subscribe(FramePhase phase, Action system) => mSystems[(int)phase] += system;

    public static void Unsubscribe(FramePhase phase, Action system) => mSystems[(int)phase] -= system;

    internal static void RunFrame(double seconds, MainLoopContext context)
    {
        Time.Advance(seconds);
        Screen.ApplyPending();
        context.Pump();
        Run(FramePhase.Begin);
        Input.BeginFrame();
        Run(FramePhase.Input);
        Run(FramePhase.FirstFrame);
        while (Time.TakeFixedStep())
        {
            Run(FramePhase.FixedStep);
        }
        Run(FramePhase.Update);
        Routine.ResumeAll();
        for (var phase = FramePhase.Routines; phase <= FramePhase.Layout; phase++)
        {
            Run(phase);
        }
        Graphics.RenderFrame();
    }

    internal static void Reset()
    {
        Scene.Clear();
        Routine.Reset();
        EngineLog.Guard(Resetting);
        Time.Reset();
        Input.Reset();
        Screen.Reset();
        Application.Reset();
        Shader.Globals.Clear();
    }

    private static void Run(FramePhase phase)
    {
        BehaviourSchedule.Run(phase);
        EngineLog.Guard(mSystems[(int)phase]);
    }
}
