namespace Kelm.Game;

/// <summary>The controls of the received invitations, and of the received applications.</summary>
public sealed class ScriptTeamRequests : ScriptViewBase
{
    public required RectTransform rectContent;
}
