namespace Kelm.Engine;

/// <summary>A component that hears a dragging pointer lift.</summary>
public interface IEndDrag
{
    void OnEndDrag(PointerEvent pointer);
}
