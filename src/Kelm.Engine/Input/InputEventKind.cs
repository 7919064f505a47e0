namespace Kelm.Engine;

/// <summary>What happened in an <see cref="InputEvent"/>.</summary>
public enum InputEventKind
{
    PointerDown,

    /// <summary>Also sent for the mouse while no button is held.</summary>
    PointerMove,
    PointerUp,

    /// <summary>The pointer was lifted by the system: an up that must not click.</summary>
    PointerCancel,
    Wheel,

    /// <summary>Repeats while the key is held.</summary>
    KeyDown,
    KeyUp,
    Text,
}
