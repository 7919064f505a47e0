namespace Kelm.Engine;

/// <summary>The phases of a frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Finished background work is handed over: requests, loads, sound.</summary>
    Begin,

    /// <summary><see cref="Engine.Input.Events"/> holds this frame's input.</summary>
    Input,
    FirstFrame,

    /// <summary>Runs once for each fixed step that is due, so not in every frame.</summary>
    FixedStep,
    Update,
    Routines,
    Tweens,
    Animate,
    LateUpdate,

    /// <summary>The last phase before drawing.</summary>
    Layout,
}
