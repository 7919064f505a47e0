namespace Kelm.Game;

/// <summary>The movement stick: its base jumps under the finger, and goes back to its place afterwards.</summary>
public sealed class MoveJoystick : JoystickBase
{
    public Vector2 DefaultPosition { get; private set; }

    public void SetDefaultPosition(Vector2 position) => Rect.AnchoredPosition = DefaultPosition = position;

    protected override void OnCreated()
    {
        base.OnCreated();
        DefaultPosition = Rect.AnchoredPosition;
        SetActive(true);
    }

    protected override void OnPressed(PointerEvent pointer)
    {
        Rect.AnchoredPosition = mPointDownPosition = PointerPositionToRectPosition(ClickRect, pointer);
        mPointerDownEvent?.Invoke(Vector);
    }

    protected override void OnReleased() => Rect.AnchoredPosition = DefaultPosition;
}
