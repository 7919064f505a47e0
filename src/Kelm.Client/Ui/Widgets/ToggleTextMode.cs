namespace Kelm.Game;

/// <summary>What a toggle changes about its label.</summary>
[Flags]
public enum ToggleTextMode
{
    None = 0,
    FrontSize = 1,
    Color = 2,
    ColorAndFrontSize = FrontSize | Color,
}
