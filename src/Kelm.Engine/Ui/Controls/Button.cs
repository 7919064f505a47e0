/*
 * A click reaches the listeners of Clicked only while Interactable is true; otherwise it is
 * dropped.
 */
namespace Kelm.Engine;

/// <summary>A control that reports clicks.</summary>
public sealed class Button : Control, IPointerClick
{
    public Signal Clicked { get; } = new();

    public void OnPointerClick(PointerEvent pointer)
    {
        if (Interactable)
        {
            Clicked.Invoke();
        }
    }
}
