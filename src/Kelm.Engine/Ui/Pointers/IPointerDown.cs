namespace Kelm.Engine;

/// <summary>A component that hears a pointer go down on its object or on a child that does not listen itself.</summary>
public interface IPointerDown
{
    void OnPointerDown(PointerEvent pointer);
}
