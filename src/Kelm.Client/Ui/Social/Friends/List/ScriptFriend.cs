/*
 * Supplies ViewFriend with its references. A toggle, a label and a page form a set for each of the
 * three tabs, rectNoFriendNode and rectFriendListNode take turns, and rectFriendItemParentContent
 * is where the friend rows are created.
 */
namespace Kelm.Game;

/// <summary>The controls of the friend list.</summary>
public sealed class ScriptFriend : ScriptViewBase
{
    public required Button btnClose;
    public required Button btnFindFriend;
    public required Button btnFriendApply;
    public required Toggle togFriend;
    public required Toggle togInterest;
    public required Toggle togFans;
    public required Text TextTogFriend;
    public required Text TextTogInterest;
    public required Text TextTogFans;
    public required RectTransform rectFriendNode;
    public required RectTransform rectInterestNode;
    public required RectTransform rectFansNode;
    public required RectTransform rectNoFriendNode;
    public required RectTransform rectFriendListNode;
    public required RectTransform rectFriendItemParentContent;
    public required RectTransform rectFriendApplyRedPoint;
    public required Text textFriendApplyRedPointNum;
}
