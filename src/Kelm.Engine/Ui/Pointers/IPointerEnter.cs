namespace Kelm.Engine;

/// <summary>A component that hears a pointer arrive over its object or any of its children.</summary>
public interface IPointerEnter
{
    void OnPointerEnter(PointerEvent pointer);
}
