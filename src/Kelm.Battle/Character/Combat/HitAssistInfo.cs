namespace Kelm.Battle;

/// <summary>A hero that hit or helped another, and the battle frame in which it last did.</summary>
public readonly record struct HitAssistInfo(ObjHandle UnitHandle, int AddedTime);
