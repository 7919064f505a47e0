namespace Kelm.Game;

/// <summary>The controls of the list of friend applications.</summary>
public sealed class ScriptFriendApply : ScriptViewBase
{
    public required Button btnClose;
    public required RectTransform rectNoneFriendApplyNode;
    public required RectTransform rectFriendApplyNode;
    public required RectTransform rectContent;
    public required Button btnRefuseAll;
    public required Button btnAgreeAll;
}
