/*
 * Holds the scene references that the hint item fills, turns and hides: its effect mount, its text
 * and one background per side.
 */
namespace Kelm.Game;

/// <summary>The binding of <see cref="FreeGuideItem"/>.</summary>
public sealed class ScriptFreeGuideItem : ScriptBase
{
    public required RectTransform effectRect;
    public required RectTransform textRect;
    public required Text text;
    public required RectTransform bgLeft;
    public required RectTransform bgRight;
    public required RectTransform bgUp;
    public required RectTransform bgDown;
}
