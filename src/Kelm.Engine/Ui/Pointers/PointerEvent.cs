namespace Kelm.Engine;

/// <summary>
/// The state of one pointer, in logical screen pixels with y up. The same instance is passed to every handler from a
/// press to its release.
/// </summary>
public sealed class PointerEvent
{
    public int PointerId { get; set; }

    /// <summary>Always the primary button, 0: the others do not press the UI.</summary>
    public int Button => 0;
    public Vector2 Position { get; set; }
    public Vector2 PressPosition { get; set; }

    /// <summary>The movement since the previous event.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Notches of the wheel; positive is away from the user.</summary>
    public float Wheel { get; set; }
    public bool IsDragging { get; set; }

    /// <summary>The object whose graphic is under the pointer.</summary>
    public SceneObject? Hovered { get; internal set; }

    internal SceneObject? PressTarget { get; set; }
    internal SceneObject? ClickTarget { get; set; }
    internal SceneObject? DragTarget { get; set; }

    /// <summary>The hovered object and its ancestors, as they were when the pointer entered.</summary>
    internal List<SceneObject> Entered { get; } = [];
}
