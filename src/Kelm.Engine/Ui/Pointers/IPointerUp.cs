namespace Kelm.Engine;

/// <summary>A component that hears the pointer that pressed its object lift, wherever that happens.</summary>
public interface IPointerUp
{
    void OnPointerUp(PointerEvent pointer);
}
