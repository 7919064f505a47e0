namespace Kelm.Engine;

/// <summary>The two shapes of the logical screen.</summary>
public enum ScreenOrientation
{
    Portrait,
    Landscape,
}
