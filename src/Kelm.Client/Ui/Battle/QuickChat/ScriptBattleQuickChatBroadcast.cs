namespace Kelm.Game;

/// <summary>The template that holds the team's quick chat banners.</summary>
public sealed class ScriptBattleQuickChatBroadcast : ScriptViewBase
{
    public required RectTransform content;
}
