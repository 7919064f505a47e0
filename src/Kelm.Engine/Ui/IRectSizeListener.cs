namespace Kelm.Engine;

/// <summary>A behaviour that is told, while it is enabled, when its object's rectangle has changed size.</summary>
public interface IRectSizeListener
{
    void OnRectSizeChanged();
}
