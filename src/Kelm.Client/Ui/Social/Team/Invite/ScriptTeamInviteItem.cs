/*
 * Holds the controls that TeamInviteItem fills: one presence image and state text, the invite and
 * apply buttons with their labels, the mark of a full team, and the lights for its members.
 */
namespace Kelm.Game;

/// <summary>The controls of an online friend's row.</summary>
public sealed class ScriptTeamInviteItem : ScriptPlayerItem
{
    public required Button btnDetail;
    public required Image imgStateOnline;
    public required Image imgStateBusy;
    public required Image imgStateOffline;
    public required Text textState;
    public required Button btnInvide;
    public required Text btnInvideText;
    public required Button btnApply;
    public required Text btnApplyText;
    public required RectTransform rectTeamFull;
    public required RectTransform rectTeamMemberNode;
    public required List<RectTransform> rectTeamerLightList;
}
