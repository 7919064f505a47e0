namespace Kelm.Game;

/// <summary>The rectangle in which the team-chat tips appear.</summary>
public sealed class ScriptTeamChatInfoTips : ScriptViewBase;
