/*
 * Shows either the team messages or the notInTeamMark; Open picks one by the team size, and
 * OnJoinTeam and OnLeaveTeam make the switch.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>The team's chat, once the player has a teammate.</summary>
public sealed class ChatTeamChannel : ChatChannel<ScriptChatTeamChannel>
{
    public override void Open()
    {
        base.Open();
        // A missing team system compares as false and counts as no team.
        if (Player.TeamSystem?.GetTeamerCount() > 1)
        {
            OnJoinTeam();
        }
        else
        {
            OnLeaveTeam();
        }
    }

    public void OnJoinTeam()
    {
        OpenContent(ChatType.Team);
        UIUtils.SetActive(mScript.notInTeamMark, false);
    }

    public void OnLeaveTeam()
    {
        ReleaseContent();
        UIUtils.SetActive(mScript.notInTeamMark, true);
    }
}
