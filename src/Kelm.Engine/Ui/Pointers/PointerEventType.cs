namespace Kelm.Engine;

/// <summary>The things that a pointer can do to a UI object.</summary>
public enum PointerEventType
{
    Enter,
    Exit,
    Down,
    Up,
    Click,
    BeginDrag,
    Drag,
    EndDrag,
}
