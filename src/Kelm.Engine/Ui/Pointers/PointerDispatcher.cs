/*
 * Keeps one PointerEvent per pointer id and updates it with every input before any handler sees
 * it. Dispatch first refreshes the hover through a hit test, then presses, moves, scrolls or
 * releases. Press fixes the targets that later moves and the release use, so a drag stays with its
 * object even when the pointer leaves it. Send delivers each event to the enabled listeners on one
 * object.
 */
using System.Buffers;

namespace Kelm.Engine;

/// <summary>Turns raw pointer input into events on UI objects. An event goes to the nearest ancestor that listens.</summary>
internal sealed class PointerDispatcher
{
    /// <summary>Logical pixels that a pressed pointer must travel before it drags.</summary>
    private const float DragThreshold = 16;

    private readonly Dictionary<int, PointerEvent> mPointers = [];

    public void Dispatch(in InputEvent input)
    {
        if (!mPointers.TryGetValue(input.PointerId, out var pointer))
        {
            mPointers[input.PointerId] = pointer = new PointerEvent { PointerId = input.PointerId };
        }

        // Must run before Position is overwritten. The record outlives a release, so a new press
        // starts from zero instead of counting the jump from where the last touch ended.
        pointer.Delta = input.Kind == InputEventKind.PointerDown ? default : input.Position - pointer.Position;
        pointer.Position = input.Position;
        pointer.Wheel = input.Wheel.Y;
        Hover(pointer, UiSystem.HitTest(input.Position)?.SceneObject);

        switch (input.Kind)
        {
            case InputEventKind.PointerDown:
                Press(pointer);
                break;
            case InputEventKind.PointerMove:
                Move(pointer);
                break;
            case InputEventKind.Wheel:
                Send<IWheel>(Nearest<IWheel>(pointer.Hovered), pointer, static (h, p) => h.OnWheel(p));
                break;
            default:
                Release(pointer, isCancelled: input.Kind == InputEventKind.PointerCancel);
                break;
        }
    }

    private static void Press(PointerEvent pointer)
    {
        var hit = pointer.Hovered;
        pointer.PressPosition = pointer.Position;
        pointer.ClickTarget = Nearest<IPointerClick>(hit);
        // An object that only hears the lift can still be the press target; it then gets its up
        // event without a down.
        pointer.PressTarget = Nearest<IPointerDown>(hit) ?? Nearest<IPointerUp>(hit);
        pointer.DragTarget = Nearest<IDrag>(hit);
        if (InputField.Focused is { } field && !ReferenceEquals(field.SceneObject, pointer.PressTarget))
        {
            field.Blur();
        }

        Send<IPointerDown>(pointer.PressTarget, pointer, static (h, p) => h.OnPointerDown(p));
    }

    private static void Move(PointerEvent pointer)
    {
        if (pointer.DragTarget == null || pointer.Delta == default)
        {
            return;
        }

        if (!pointer.IsDragging)
        {
            // Measured in a straight line from the press: an offset of (9, 12) is 15 and still
            // waits, (12, 16) is 20 and starts the drag.
            if (Vector2.Distance(pointer.Position, pointer.PressPosition) < DragThreshold)
            {
                return;
            }

            BeginDrag(pointer);
        }
        Send<IDrag>(pointer.DragTarget, pointer, static (h, p) => h.OnDrag(p));
    }

    // A list that starts to scroll takes the pointer away from the button inside it.
    private static void BeginDrag(PointerEvent pointer)
    {
        pointer.IsDragging = true;
        Send<IBeginDrag>(pointer.DragTarget, pointer, static (h, p) => h.OnBeginDrag(p));
        // A click survives the drag only when the same object takes both. Otherwise the cleared
        // target no longer matches the listener found on release.
        if (!ReferenceEquals(pointer.ClickTarget, pointer.DragTarget))
        {
            pointer.ClickTarget = null;
        }

        if (ReferenceEquals(pointer.PressTarget, pointer.DragTarget))
        {
            return;
        }

        // The pressed object hears its up event now, and clearing the target keeps Release from
        // sending a second one.
        Send<IPointerUp>(pointer.PressTarget, pointer, static (h, p) => h.OnPointerUp(p));
        pointer.PressTarget = null;
    }

    private static void Release(PointerEvent pointer, bool isCancelled)
    {
        // Decided before the up handlers run, as they may move or disable the objects that this
        // lookup walks through.
        var clicks = !isCancelled && ReferenceEquals(Nearest<IPointerClick>(pointer.Hovered), pointer.ClickTarget);
        Send<IPointerUp>(pointer.PressTarget, pointer, static (h, p) => h.OnPointerUp(p));
        if (clicks)
        {
            Send<IPointerClick>(pointer.ClickTarget, pointer, static (h, p) => h.OnPointerClick(p));
        }

        if (pointer.IsDragging)
        {
            Send<IEndDrag>(pointer.DragTarget, pointer, static (h, p) => h.OnEndDrag(p));
        }

        pointer.IsDragging = false;
        pointer.PressTarget = pointer.ClickTarget = pointer.DragTarget = null;
        // A lifted finger is over nothing, so its entered objects get their exit. The mouse goes
        // on hovering after its button is released.
        if (isCancelled || pointer.PointerId != Input.MouseId)
        {
            Hover(pointer, null);
        }
    }

    private static void Hover(PointerEvent pointer, SceneObject? hit)
    {
        pointer.Hovered = hit;
        var entered = pointer.Entered;
        // Enter adds ancestors before descendants, so going backwards sends exits from the inside
        // out and lets entries be removed without skipping any.
        for (var i = entered.Count - 1; i >= 0; i--)
        {
            var former = entered[i];
            if (hit?.Transform.IsChildOf(former.Transform) == true)
            {
                continue;
            }

            entered.RemoveAt(i);
            Send<IPointerExit>(former, pointer, static (h, p) => h.OnPointerExit(p));
        }
        Enter(pointer, hit?.Transform);
    }

    private static void Enter(PointerEvent pointer, Transform? node)
    {
        if (node is null || pointer.Entered.Contains(node.SceneObject))
        {
            return;
        }

        // The recursion climbs to the first ancestor already entered, then announces the new
        // objects from the outermost inwards.
        Enter(pointer, node.Parent);
        pointer.Entered.Add(node.SceneObject);
        Send<IPointerEnter>(node.SceneObject, pointer, static (h, p) => h.OnPointerEnter(p));
    }

    private static SceneObject? Nearest<T>(SceneObject? hit)
        where T : class
    {
        var node = hit?.Transform;
        while (node is not null && node.FindEnabled<T>() is null)
        {
            node = node.Parent;
        }

        return node?.SceneObject;
    }

    // The listeners are collected first: one that closes its screen must not silence those beside it.
    private static void Send<T>(SceneObject? target, PointerEvent pointer, Action<T, PointerEvent> call)
        where T : class
    {
        if (target == null)
        {
            return;
        }

        // A rented array can be longer than asked for, so only the first count slots are read.
        var listeners = ArrayPool<T>.Shared.Rent(target.Components.Length);
        var count = 0;
        foreach (var component in target.Components)
        {
            if (component is T listener and Behaviour { IsActiveAndEnabled: true })
            {
                listeners[count++] = listener;
            }
        }

        foreach (var listener in listeners.AsSpan(0, count))
        {
            EngineLog.Guard(static s => s.call(s.listener, s.pointer), (call, listener, pointer));
        }

        // Clearing keeps the shared pool from holding on to listeners after their objects are
        // gone.
        ArrayPool<T>.Shared.Return(listeners, clearArray: true);
    }
}
