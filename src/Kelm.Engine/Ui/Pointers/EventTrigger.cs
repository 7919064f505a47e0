/*
 * Forwards each pointer event that its object receives to the callbacks registered for that
 * event's type. The interface methods only translate a call into a type, and they share one list
 * that is walked in order of registration.
 */
namespace Kelm.Engine;

/// <summary>Takes every pointer event of its object and passes it to a list of callbacks.</summary>
public sealed class EventTrigger
    : Behaviour,
        IPointerEnter,
        IPointerExit,
        IPointerDown,
        IPointerUp,
        IPointerClick,
        IBeginDrag,
        IDrag,
        IEndDrag
{
    private readonly List<(PointerEventType Type, Action<PointerEvent> Callback)> mEntries = [];

    public void Add(PointerEventType type, Action<PointerEvent> callback) => mEntries.Add((type, callback));

    public void Clear() => mEntries.Clear();

    public void OnPointerEnter(PointerEvent pointer) => Raise(PointerEventType.Enter, pointer);

    public void OnPointerExit(PointerEvent pointer) => Raise(PointerEventType.Exit, pointer);

    public void OnPointerDown(PointerEvent pointer) => Raise(PointerEventType.Down, pointer);

    public void OnPointerUp(PointerEvent pointer) => Raise(PointerEventType.Up, pointer);

    public void OnPointerClick(PointerEvent pointer) => Raise(PointerEventType.Click, pointer);

    public void OnBeginDrag(PointerEvent pointer) => Raise(PointerEventType.BeginDrag, pointer);

    public void OnDrag(PointerEvent pointer) => Raise(PointerEventType.Drag, pointer);

    public void OnEndDrag(PointerEvent pointer) => Raise(PointerEventType.EndDrag, pointer);

    private void Raise(PointerEventType type, PointerEvent pointer)
    {
        // The count is taken before the first callback, so an entry that a callback adds waits for
        // the next event. The second test ends the loop when a callback clears the list: with
        // three entries and a Clear in the first, index 1 is no longer below 0.
        for (int i = 0, count = mEntries.Count; i < count && i < mEntries.Count; i++)
        {
            if (mEntries[i].Type == type)
            {
                EngineLog.Guard(mEntries[i].Callback, pointer);
            }
        }
    }
}
