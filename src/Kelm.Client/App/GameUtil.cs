namespace Kelm.Game;

/// <summary>Small game functions that belong to no one feature.</summary>
public static class GameUtil
{
    /// <returns>A <see cref="FactionType"/>.</returns>
    public static int GetFactionType(EntityInfo entityInfo)
    {
        var faction = entityInfo.HeroInfo?.FactionType
            ?? entityInfo.NpcInfo?.FactionType
            ?? entityInfo.TeamBaseInfo?.FactionType;
        if (faction is null)
        {
            SLogger.ErrorFormat("{0}没有定义阵营", entityInfo.Eid);
        }

        return faction ?? (int)FactionType.Max;
    }

    /// <summary>The camera flight that opens a battle for one seat.</summary>
    public static string? GetOpeningAnimationName(int levelID, int heroIndex, bool isLandScape)
    {
        if (Table.Instance.GetLevelProp(levelID) is { } level)
        {
            return $"/res/opening_animation/{level.Map}/{(isLandScape ? "landspace" : "portrait")}/team_{heroIndex}.anim";
        }

        SLogger.ErrorFormat("levelProp is null, level id:{0}", levelID);
        return null;
    }

    /// <summary>Picks distinct numbers from <paramref name="min"/> to below <paramref name="max"/>, ascending.</summary>
    public static void RangeDistinct(int count, int min, int max, List<int>? selected)
    {
        selected?.Clear();
        if (selected is null || max - min < count)
        {
            return;
        }

        for (var candidate = min; selected.Count < count; candidate++)
        {
            if (Random.Shared.Next(max - candidate) < count - selected.Count)
            {
                selected.Add(candidate);
            }
        }
    }

    /// <summary>Clients can share a battle only when this number is equal.</summary>
    public static long GetFightCheckNumber()
    {
        var version = VersionMgr.Instance.GetVersionInfo();
        var revision = ConfigMgr.Instance.FightCheckNumUseSvnVersion ? version.SvnVersion : version.DataVersion;
        return (long)(version.AppVersion << 20) + (version.SubAppVersion << 10) + revision;
    }
}
