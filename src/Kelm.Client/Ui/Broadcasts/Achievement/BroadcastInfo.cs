namespace Kelm.Game;

/// <summary>An achievement that waits for its banner.</summary>
/// <param name="bgType">The layout.</param>
/// <param name="prop">The logo and the voice; a boss kill has none.</param>
/// <param name="eid">The killer.</param>
/// <param name="targetEid">The killed hero's entity id, or the killed boss's NPC id.</param>
/// <param name="param">The streak, the faction that was wiped out, or the NPC id of the boss's ghost.</param>
/// <param name="param2">The refresh point at which the ghost appears.</param>
/// <param name="param3">That point's faction.</param>
public sealed record BroadcastInfo(
    EAchievenmentBroadcastType bgType,
    AchievementBroadcastProp? prop,
    int eid = 0,
    int targetEid = 0,
    int param = 0,
    int param2 = 0,
    int param3 = 0
);
