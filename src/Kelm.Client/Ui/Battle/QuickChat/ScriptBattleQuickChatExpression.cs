namespace Kelm.Game;

/// <summary>The empty template whose rectangle holds the expression bubbles.</summary>
public sealed class ScriptBattleQuickChatExpression : ScriptViewBase;
