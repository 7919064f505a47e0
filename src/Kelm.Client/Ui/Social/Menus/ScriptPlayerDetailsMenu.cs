/*
 * Supplies ViewPLayerDetailsMenu with the card's references. btnAddFriend and rectAlreadyFriend
 * take turns, and of btnInviteTeam, rectInTeam, btnApplyTeam and rectTeamFull at most one shows; a
 * control added to that second group must also join the array in ShowTeamControl.
 */
namespace Kelm.Game;

/// <summary>The controls of the card about a message's sender.</summary>
public sealed class ScriptPlayerDetailsMenu : ScriptViewBase
{
    public required Image imgPortrait;
    public required RectTransform rectStatusOnline;
    public required RectTransform rectStatusBusy;
    public required RectTransform rectStatusOffline;
    public required Text textNickname;
    public required Text textRankGradeExp;
    public required Text textLevel;
    public required Button btnAddFriend;
    public required RectTransform rectAlreadyFriend;
    public required Button btnDetails;
    public required Button btnInviteTeam;
    public required RectTransform rectInTeam;
    public required Button btnApplyTeam;
    public required RectTransform rectTeamFull;
    public required RectTransform rectTeamMemberNode;
    public required List<RectTransform> rectTeamerLightList;
}
