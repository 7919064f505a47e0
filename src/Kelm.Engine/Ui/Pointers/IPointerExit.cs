namespace Kelm.Engine;

/// <summary>A component that hears a pointer leave its object and all of its children.</summary>
public interface IPointerExit
{
    void OnPointerExit(PointerEvent pointer);
}
