namespace Kelm.Engine;

/// <summary>A component that hears a pressed pointer start to move.</summary>
public interface IBeginDrag
{
    void OnBeginDrag(PointerEvent pointer);
}
