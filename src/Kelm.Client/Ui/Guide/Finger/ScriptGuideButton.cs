namespace Kelm.Game;

/// <summary>Marks a control of another screen as the tutorial's target, and leaves it as it was when detached.</summary>
public sealed class ScriptGuideButton : ScriptBase
{
    private Action? mUndo;

    /// <param name="onOperated">Runs beside the control's own action.</param>
    public static ScriptGuideButton Attach(SceneObject control, GuideButtonResponseType response, Action onOperated)
    {
        var marker = control.AddComponent<ScriptGuideButton>();
        marker.Watch(response, onOperated);
        return marker;
    }

    /// <summary>Notes how the control is sorted, before it is lifted above the overlay.</summary>
    public void KeepOrder()
    {
        if (GetComponent<Canvas>() is { } canvas)
        {
            var sorting = (canvas.OverrideSorting, canvas.SortingOrder);
            mUndo += () => (canvas.OverrideSorting, canvas.SortingOrder) = sorting;
        }
        else
        {
            mUndo += () => GetComponent<Canvas>()?.Destroy();
        }
        foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var order = renderer.SortingOrder;
            mUndo += () => renderer.SortingOrder = order;
        }
    }

    public void Detach()
    {
        if (this.OrNull() is null)
        {
            return;
        }

        mUndo?.Invoke();
        mUndo = null;
        Destroy();
    }

    private void Watch(GuideButtonResponseType response, Action onOperated)
    {
        var isOwnMonitor = GetComponent<EventMonitor>() is null;
        var monitor = EventMonitor.Get(SceneObject);
        if (response == GuideButtonResponseType.Click)
        {
            monitor.onClick += OnPointer;
        }
        else if (response == GuideButtonResponseType.Down)
        {
            monitor.onDown += OnPointer;
        }

        mUndo += () =>
        {
            monitor.onClick -= OnPointer;
            monitor.onDown -= OnPointer;
            // An idle monitor would keep drags from the list around the control.
            if (isOwnMonitor && monitor.IsIdle)
            {
                monitor.Destroy();
            }
        };

        void OnPointer(SceneObject _, PointerEvent pointer)
        {
            if (pointer.Button == 0)
            {
                onOperated();
            }
        }
    }
}
