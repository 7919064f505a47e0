namespace Kelm.Engine;

/// <summary>One piece of raw input. Positions are logical pixels, y up; the wheel counts notches, away from the user.</summary>
public readonly record struct InputEvent(
    InputEventKind Kind,
    int PointerId = 0,
    Vector2 Position = default,
    Vector2 Wheel = default,
    Key Key = Key.None,
    string Text = "",
    bool Control = false,
    bool Shift = false
);
