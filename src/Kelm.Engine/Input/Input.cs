/*
 * Turns raw input into a stable picture for each frame. The feeding methods only append to a
 * queue; the frame loop calls BeginFrame after the Begin phase, which drops the last frame's
 * results and replays the queue in order. Apply updates the held keys, pointers and mouse
 * position, and rejects events that don't fit them, so Events and the key queries agree for the
 * whole frame. The collections have no lock, so feeding must not overlap with BeginFrame.
 */
namespace Kelm.Engine;

/// <summary>Raw input. Hosts, key mappings and tests feed it; what they feed takes effect at the start of the next frame.</summary>
public static class Input
{
    public const int MouseId = 0;

    private static readonly List<InputEvent> mQueued = [];
    private static readonly List<InputEvent> mEvents = [];
    private static readonly List<Pointer> mPointers = [];
    private static readonly HashSet<Key> mHeld = [];
    private static readonly HashSet<Key> mPressed = [];
    private static readonly HashSet<Key> mReleased = [];

    /// <summary>This frame's input, in the order it happened.</summary>
    public static IReadOnlyList<InputEvent> Events => mEvents;

    /// <summary>The pointers that are down, the mouse included.</summary>
    public static IReadOnlyList<Pointer> Pointers => mPointers;
    public static Vector2 MousePosition { get; private set; }

    /// <summary>Set while a text field has the keyboard, so that key mappings keep still.</summary>
    public static bool IsTyping { get; set; }

    public static bool IsKeyHeld(Key key) => mHeld.Contains(key);

    /// <summary>
    /// Stays true for one frame. A key pressed and released between two frames reports both pressed
    /// and released, yet is not held.
    /// </summary>
    public static bool WasKeyPressed(Key key) => mPressed.Contains(key);

    public static bool WasKeyReleased(Key key) => mReleased.Contains(key);

    public static bool IsPointerDown(int id) => IndexOf(id) >= 0;

    public static void PressPointer(int id, Vector2 position) =>
        mQueued.Add(new(InputEventKind.PointerDown, id, position));

    public static void MovePointer(int id, Vector2 position) =>
        mQueued.Add(new(InputEventKind.PointerMove, id, position));

    public static void ReleasePointer(int id, Vector2 position) =>
        mQueued.Add(new(InputEventKind.PointerUp, id, position));

    /// <summary>
    /// Queued under the mouse's id, so a scroll also moves MousePosition.
    /// </summary>
    public static void Scroll(Vector2 position, Vector2 notches) =>
        mQueued.Add(new(InputEventKind.Wheel, MouseId, position, notches));

    public static void PressKey(Key key) => mQueued.Add(new(InputEventKind.KeyDown, Key: key));

    public static void ReleaseKey(Key key) => mQueued.Add(new(InputEventKind.KeyUp, Key: key));

    public static void TypeText(string text) => mQueued.Add(new(InputEventKind.Text, Text: text));

    /// <summary>
    /// Replaces input not yet applied with a cancel for each pointer down and an up for each held
    /// key. The state itself changes only at the next BeginFrame.
    /// </summary>
    internal static void ReleaseAll()
    {
        mQueued.Clear();
        mQueued.AddRange(mPointers.Select(p => new InputEvent(InputEventKind.PointerCancel, p.Id, p.Position)));
        mQueued.AddRange(mHeld.Select(key => new InputEvent(InputEventKind.KeyUp, Key: key)));
    }

    internal static void BeginFrame()
    {
        mEvents.Clear();
        mPressed.Clear();
        mReleased.Clear();
        foreach (var e in mQueued)
        {
            if (Apply(e))
            {
                // The modifiers are read after Apply, so the press of Control itself carries
                // Control = true and its release false.
                mEvents.Add(e with { Control = IsKeyHeld(Key.Control), Shift = IsKeyHeld(Key.Shift) });
            }
        }
        mQueued.Clear();
    }

    internal static void Reset()
    {
        mQueued.Clear();
        mPointers.Clear();
        mHeld.Clear();
        IsTyping = false;
        // With the queue already empty, this only clears the last frame's events and key edges.
        BeginFrame();
    }

    // False for an event that makes no sense in the present state, such as an up without a down.
    private static bool Apply(in InputEvent e)
    {
        var index = IndexOf(e.PointerId);
        // Key and text events carry the default pointer id 0, which equals MouseId. The comparison
        // relies on the enum's order, with Wheel last of the pointer kinds, to keep them from
        // setting the position to zero.
        if (e.PointerId == MouseId && e.Kind <= InputEventKind.Wheel)
        {
            MousePosition = e.Position;
        }
        switch (e.Kind)
        {
            case InputEventKind.PointerDown when index < 0:
                mPointers.Add(new(e.PointerId, e.Position, e.Position));
                return true;
            case InputEventKind.PointerMove when index >= 0:
                // PressPosition is kept, so the distance dragged can still be measured.
                mPointers[index] = mPointers[index] with { Position = e.Position };
                return true;
            case InputEventKind.PointerMove:
                // A move without a press is hovering, which only the mouse can do.
                return e.PointerId == MouseId;
            case InputEventKind.PointerUp or InputEventKind.PointerCancel when index >= 0:
                mPointers.RemoveAt(index);
                return true;
            case InputEventKind.KeyDown:
                // A repeat of a held key is still listed as an event but does not count as a new
                // press.
                if (mHeld.Add(e.Key))
                {
                    mPressed.Add(e.Key);
                }
                return true;
            case InputEventKind.KeyUp when mHeld.Remove(e.Key):
                mReleased.Add(e.Key);
                return true;
            default:
                return e.Kind is InputEventKind.Wheel or InputEventKind.Text;
        }
    }

    private static int IndexOf(int id)
    {
        for (var i = 0; i < mPointers.Count; i++)
        {
            if (mPointers[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }
}
