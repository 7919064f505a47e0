/*
 * Pairs a background with a text for each of the three bands that ViewLevelBroadcast builds from
 * them.
 */
namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewLevelBroadcast"/>.</summary>
public sealed class ScriptLevelBroadcast : ScriptViewBase
{
    public required RectTransform rectTopBg;
    public required Text textTopBroadcast;
    public required RectTransform rectMidBg;
    public required Text textMidBroadcast;
    public required RectTransform rectBottomBg;
    public required Text textBottomBroadcast;
}
