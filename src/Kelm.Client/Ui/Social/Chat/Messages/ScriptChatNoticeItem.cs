namespace Kelm.Game;

/// <summary>The one line of a team notice or a time separator.</summary>
public sealed class ScriptChatNoticeItem : ScriptBase
{
    public required Text content;
}
