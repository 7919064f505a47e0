namespace Kelm.Battle;

/// <summary>
/// How a kill's experience or gold is split: a part for the killer, a part of the rest for the living heroes near
/// the victim, and what remains for the whole team.
/// </summary>
internal readonly record struct KillRewardRule(FP KillerRate, FP NearRate, FP NearRadius)
{
    public static KillRewardRule ForExp() =>
        new(
            Table.Instance.GetExpOptionInt(ExpOptionType.KillGainExpRate) / FP._100,
            Table.Instance.GetExpOptionInt(ExpOptionType.NearFriendGainExpRate) / FP._100,
            Table.Instance.GetExpOptionInt(ExpOptionType.NearFriendGainExpRadius) / FP._100
        );

    public static KillRewardRule ForGold() =>
        new(
            Table.Instance.GetGoldOptionInt(GoldOptionType.KillGainGoldRate) / FP._100,
            Table.Instance.GetGoldOptionInt(GoldOptionType.NearFriendGainGoldRate) / FP._100,
            Table.Instance.GetGoldOptionInt(GoldOptionType.NearFriendGainGoldRadius) / FP._100
        );

    /// <summary>Fills one share for each hero of the team. Each is rounded up, so the sum may exceed the amount.</summary>
    public void Share(int amount, Entity dead, Entity killer, List<Entity> team, Span<int> shares)
    {
        var nearCount = 0;
        foreach (var hero in team)
        {
            nearCount += IsNear(hero, dead) ? 1 : 0;
        }
        var forKiller = amount * KillerRate;
        var forNear = nearCount == 0 ? FP._0 : (amount - forKiller) * NearRate;
        var forEach = (amount - forKiller - forNear) / team.Count;
        for (var i = 0; i < team.Count; i++)
        {
            var share =
                forEach
                + (team[i] == killer ? forKiller : FP._0)
                + (IsNear(team[i], dead) ? forNear / nearCount : FP._0);
            shares[i] = FPMath.CeilToInt(share);
        }
    }

    private bool IsNear(Entity hero, Entity dead) =>
        !hero.charState.IsDead
        && FPVector2.DistanceSquared(hero.transform.Position.XZ, dead.transform.Position.XZ) <= NearRadius * NearRadius;
}
