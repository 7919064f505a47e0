namespace Kelm.Game;

/// <summary>The controls of the list of friends to team up with.</summary>
public sealed class ScriptTeamInvite : ScriptViewBase
{
    public required Button btnClose;
    public required RectTransform rectNoneTeamInviteNode;
    public required RectTransform rectTeamInviteNode;
    public required RectTransform rectContent;
    public required Button btnAddFriend;
    public required Button btnRefresh;
}
