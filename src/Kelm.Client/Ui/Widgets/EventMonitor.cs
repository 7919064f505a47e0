/*
 * Each pointer handler goes through Raise, which remembers the event and calls the matching
 * delegate, if any. The long press is timed apart from these: OnPointerDown starts the clock,
 * OnUpdate fires onPress when it has run long enough, and a release or disabling stops it.
 */
namespace Kelm.Game;

/// <summary>Turns the pointer events of a UI object into plain callbacks, and adds a long press.</summary>
public sealed class EventMonitor
    : Behaviour,
        IPointerClick,
        IPointerDown,
        IPointerUp,
        IPointerEnter,
        IPointerExit,
        IBeginDrag,
        IDrag,
        IEndDrag
{
    public VoidDelegate? onClick;
    public VoidDelegate? onDown;
    public VoidDelegate? onUp;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onBeginDrag;
    public VoidDelegate? onDrag;
    public VoidDelegate? onEndDrag;

    /// <summary>Fires once when the pointer has been held for <see cref="LongPressTime"/> seconds, moved or not.</summary>
    public VoidDelegate? onPress;
    public float LongPressTime = 0.9f;

    /// <summary>
    /// The latest pointer event, kept because OnUpdate receives none to hand to onPress.
    /// </summary>
    private PointerEvent? mEventData;
    private float? mPressTimeStart;

    public delegate void VoidDelegate(SceneObject obj, PointerEvent eventData);

    public bool IsIdle =>
        (onClick ?? onDown ?? onUp ?? onEnter ?? onExit ?? onBeginDrag ?? onDrag ?? onEndDrag ?? onPress) is null;

    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(obj))]
    public static EventMonitor? Get(SceneObject? obj) => obj?.GetOrAddComponent<EventMonitor>();

    public void Clear() =>
        onClick = onDown = onUp = onEnter = onExit = onBeginDrag = onDrag = onEndDrag = onPress = null;

    public void OnPointerClick(PointerEvent pointer) => Raise(onClick, pointer);

    public void OnPointerEnter(PointerEvent pointer) => Raise(onEnter, pointer);

    public void OnPointerExit(PointerEvent pointer) => Raise(onExit, pointer);

    public void OnBeginDrag(PointerEvent pointer) => Raise(onBeginDrag, pointer);

    public void OnDrag(PointerEvent pointer) => Raise(onDrag, pointer);

    public void OnEndDrag(PointerEvent pointer) => Raise(onEndDrag, pointer);

    public void OnPointerDown(PointerEvent pointer)
    {
        // The clock starts only if onPress is already set, so a listener assigned during a hold
        // has to wait for the next press.
        if (onPress is not null)
        {
            mPressTimeStart = Time.SinceStart;
        }

        Raise(onDown, pointer);
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        Raise(onUp, pointer);
        mPressTimeStart = null;
    }

    protected override void OnUpdate()
    {
        // With no press under way the difference is null and the comparison false, so the negation
        // returns. Rewriting it as <= would let null through and fire onPress.
        if (!(Time.SinceStart - mPressTimeStart > LongPressTime) || mEventData is null)
        {
            return;
        }

        // Cleared before the call, so a hold fires once even if the callback throws.
        mPressTimeStart = null;
        onPress?.Invoke(SceneObject, mEventData);
    }

    /// <summary>
    /// Otherwise a press cut short by disabling could fire onPress once the object is enabled
    /// again.
    /// </summary>
    protected override void OnDisabled() => mPressTimeStart = null;

    private void Raise(VoidDelegate? callback, PointerEvent pointer)
    {
        mEventData = pointer;
        callback?.Invoke(SceneObject, pointer);
    }
}
