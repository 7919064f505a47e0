namespace Kelm.Battle;

/// <summary>One target and the highest priority among the shapes that hit it. The default value is no target.</summary>
public readonly record struct TargetParam(ObjHandle handle, int priority);
