namespace Kelm.Game;

/// <summary>The controls of one expression.</summary>
public sealed class ScriptChatExpressionItem : ScriptBase
{
    public required Image imgIcon;
}
