namespace Kelm.Game;

/// <summary>The controls of a team-chat tip, and its times in seconds.</summary>
public sealed class ScriptTeamChatInfoTipsItem : ScriptBase
{
    public required Button btnOpenTeamChat;
    public required AlphaGroup fade;
    public float StayTime = 5;
    public float DisappearTime = 1;
}
