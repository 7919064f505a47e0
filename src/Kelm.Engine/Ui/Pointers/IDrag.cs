namespace Kelm.Engine;

/// <summary>A component that hears every move of a pointer that was pressed on its object.</summary>
public interface IDrag
{
    void OnDrag(PointerEvent pointer);
}
