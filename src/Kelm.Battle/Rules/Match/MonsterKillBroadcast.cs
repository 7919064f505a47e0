/*
 * Gathers the Condition values of the MonsterKill rows into a set, which IsDataStage searches
 * until Release empties it.
 */
namespace Kelm.Battle;

/// <summary>Knows the counts of killed soldiers that are worth announcing.</summary>
public sealed class MonsterKillBroadcast
{
    private readonly HashSet<int> mCountStage = [];

    public void Init() =>
        mCountStage.UnionWith(
            Table
                .Instance.m_AchievementBroadcastProp.Values.Where(row =>
                    row.Type == AchievementBroadcastType.MonsterKill
                )
                .Select(row => row.Condition)
        );

    public void Release() => mCountStage.Clear();

    /// <summary>
    /// Only an exact match counts: with 50 in the set, 51 answers false.
    /// </summary>
    public bool IsDataStage(int count) => mCountStage.Contains(count);
}
