namespace Kelm.Engine;

/// <summary>Something that the player operates. It and its children sink while pressed and turn grey while unusable.</summary>
public abstract class Control : UiComponent, IPointerDown, IPointerUp, IPointerEnter, IPointerExit
{
    private int mPresses;
    private int mHovers;

    public bool Interactable { get; set; } = true;

    /// <summary>How far the control is drawn lower while pressed. One on a panel with a lip sinks into the lip.</summary>
    public float Sink { get; set; }

    /// <summary>Whether the control changes colour when hovered, pressed or unusable.</summary>
    public bool Tints { get; set; } = true;

    public bool IsPressed => mPresses > 0 && Interactable;

    public bool IsHovered => mHovers > 0;

    public virtual void OnPointerDown(PointerEvent pointer) => mPresses++;

    public virtual void OnPointerUp(PointerEvent pointer) => mPresses = Math.Max(mPresses - 1, 0);

    public void OnPointerEnter(PointerEvent pointer) => mHovers++;

    public void OnPointerExit(PointerEvent pointer) => mHovers = Math.Max(mHovers - 1, 0);

    protected override void OnDisabled() => (mPresses, mHovers) = (0, 0);
}
