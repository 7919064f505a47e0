/*
 * Supplies ViewFindFriend with its references: rectFriendSuggestNode and rectNoneFriendSuggestNode
 * take turns, rectContent parents the rows, and inputId holds the nickname to search for, not a
 * uid.
 */
namespace Kelm.Game;

/// <summary>The controls of the search for friends.</summary>
public sealed class ScriptFindFriend : ScriptViewBase
{
    public required Button btnClose;
    public required RectTransform rectNoneFriendSuggestNode;
    public required Text textNoSuggestDesc;
    public required RectTransform rectFriendSuggestNode;
    public required RectTransform rectContent;
    public required ScrollRect scrollRectParendList;
    public required Text textOwnId;
    public required Button btnCopyId;
    public required Button btnRefresh;
    public required InputField inputId;
    public required Button btnSearch;
}
