namespace Kelm.Game;

/// <summary>The template of an expression bubble.</summary>
public sealed class ScriptBattleQuickChatExpressionItem : ScriptBase
{
    public required DynamicExpression expression;

    /// <summary>In seconds.</summary>
    public float LastTime;
}
