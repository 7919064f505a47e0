namespace Kelm.Battle;

/// <summary>This client lacks something without which it would play a different battle from the others.</summary>
public sealed class BattlePreparationException(string message) : Exception(message);
