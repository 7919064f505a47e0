/*
 * Supplies ViewSecondMenuTips with its references; rectWnd is the window that gets placed, while
 * the view's own Rect is the area it is kept within.
 */
namespace Kelm.Game;

/// <summary>The controls of the player menu.</summary>
public sealed class ScriptSecondMenuTips : ScriptViewBase
{
    public required Button btnBg;
    public required RectTransform rectWnd;
    public required Button btnPlayerInfo;
    public required Button btnPrivateChat;
    public required Button btnDeleteFriend;
    public required Button btnAddFriend;
    public required RectTransform rectAlreadyFriend;
    public required Button btnKickOut;
}
