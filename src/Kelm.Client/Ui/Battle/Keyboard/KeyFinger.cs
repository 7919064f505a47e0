namespace Kelm.Game;

/// <summary>A finger that a key puts on the screen. Like all input, what it does takes effect in the next frame.</summary>
/// <param name="id">Its pointer id, which no other finger may share.</param>
internal sealed class KeyFinger(int id)
{
    private Vector2 mPosition;

    public int Id => id;
    public bool IsDown { get; private set; }

    public static Vector2 CentreOf(SceneObject control) =>
        control.Transform is RectTransform rect ? rect.LocalToScreenPoint(rect.Rect.Center) : default;

    /// <summary>Whether a touch there would reach the control, and not a mask, a pop-up or the camera behind it.</summary>
    public static bool Reaches(SceneObject control, Vector2 point) =>
        control.ActiveInHierarchy && UiSystem.HitTest(point)?.Transform.IsChildOf(control.Transform) == true;

    public void Press(Vector2 point)
    {
        (IsDown, mPosition) = (true, point);
        Input.PressPointer(id, point);
    }

    public void MoveTo(Vector2 point)
    {
        if (point != mPosition)
        {
            Input.MovePointer(id, mPosition = point);
        }
    }

    public void Lift()
    {
        if (IsDown)
        {
            Input.ReleasePointer(id, mPosition);
        }

        IsDown = false;
    }

    /// <summary>Taps the first of these controls that can be reached.</summary>
    public void Tap(params ReadOnlySpan<SceneObject> controls)
    {
        foreach (var control in controls)
        {
            if (!Reaches(control, CentreOf(control)))
            {
                continue;
            }

            Press(CentreOf(control));
            Lift();
            return;
        }
    }
}
