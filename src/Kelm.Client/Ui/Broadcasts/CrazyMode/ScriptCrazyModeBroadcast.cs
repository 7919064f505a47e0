/*
 * Holds the banner node and the two text lines of the overtime announcement.
 */
namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewCrazyModeBroadcast"/>.</summary>
public sealed class ScriptCrazyModeBroadcast : ScriptViewBase
{
    public required RectTransform rectCrazyModeBroadcast;
    public required Text textDescOne;
    public required Text textDescTwo;
}
