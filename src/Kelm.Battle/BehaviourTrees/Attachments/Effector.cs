namespace Kelm.Battle;

/// <summary>A call made when a node ends with a matching status.</summary>
public sealed record Effector<TAgent>(int Id, EffectorPhase Phase, Action<TAgent> Run);
