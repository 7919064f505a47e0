/*
 * Holds the eraser, the anchor of the splash effect and one texture each for black, yellow, blue
 * and pink ink.
 */
namespace Kelm.Game;

/// <summary>The ink overlay's template.</summary>
public sealed class ScriptBattleScreenInk : ScriptViewBase
{
    public required ScreenInkErase screenInkErase;
    public required RectTransform rectEffect;
    public required Texture textureBlack;
    public required Texture textureYellow;
    public required Texture textureBlue;
    public required Texture texturePink;
}
