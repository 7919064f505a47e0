namespace Kelm.Engine;

/// <summary>A component that hears a pointer go down and up on its object.</summary>
public interface IPointerClick
{
    void OnPointerClick(PointerEvent pointer);
}
