namespace Kelm.Game;

/// <summary>One step of a quest's progress, made during a battle and shown after it.</summary>
public sealed record QuestCacheInfo(int questId, int curValue, int oldValue);
