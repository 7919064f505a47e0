namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewBattleStart"/>, whose root holds the effect.</summary>
public sealed class ScriptBattleStart : ScriptViewBase;
