/*
 * Holds the references to the frame, its picture and its button.
 */
namespace Kelm.Game;

/// <summary>The battle TV's template.</summary>
public sealed class ScriptBattleTV : ScriptViewBase
{
    public required RawImage viewImg;
    public required RectTransform rectBattleTV;
    public required Button btn;
}
