namespace Kelm.Game;

/// <summary>The controls of the team channel.</summary>
public sealed class ScriptChatTeamChannel : ScriptBase
{
    public required RectTransform notInTeamMark;
}
