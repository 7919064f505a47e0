namespace Kelm.Engine;

/// <summary>A component that hears the mouse wheel turn over its object.</summary>
public interface IWheel
{
    void OnWheel(PointerEvent pointer);
}
