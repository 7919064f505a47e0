namespace Kelm.Engine;

/// <summary>The GPU programs that a backend provides.</summary>
public enum ShaderKind
{
    Ui,
    UiGrey,
    Blur,
    Ink,
    Scenery,
    Model,
    Effect,
    Sector,
    FogOfWar,
}
