/*
 * Holds the menu's controls, which ViewOtherFunction uses to wire its four buttons and to show the
 * unread mail mark.
 */
namespace Kelm.Game;

/// <summary>The controls of the lobby's menu.</summary>
public sealed class ScriptOtherFunction : ScriptViewBase
{
    public required Button btnRank;
    public required Button btnMail;
    public required RectTransform rectMailRedPoint;
    public required Text textMailRedPoint;
    public required Button btnIllustrated;
    public required Button btnSetting;
}
