namespace Kelm.Battle;

/// <summary>Steps that several spawners share. Each reports what it misses.</summary>
internal static class Spawn
{
    public static Point? FindPoint(int pointId)
    {
        var point = GameWorld.Instance.Map.GetPoint(pointId);
        if (point is null)
        {
            SLogger.ErrorFormat("MapPoint does not exist, pointId:{0}", pointId);
        }

        return point;
    }

    public static bool IsSoldier(int npcId)
    {
        var type = Table.Instance.GetNpcProp(npcId)?.NpcType;
        if (type is null)
        {
            SLogger.ErrorFormat("npcProp == null, NpcId:{0}", npcId);
        }
        else if (type != NpcType.SoldierMonster)
        {
            SLogger.ErrorFormat("BossGhost NpcType Error, npcType:{0}, npcId:{1}", type, npcId);
        }

        return type == NpcType.SoldierMonster;
    }

    /// <summary>Sends a soldier down a route outside the waves.</summary>
    public static void Ghost(
        int npcId,
        int intensity,
        FactionType faction,
        Point point,
        MapPath path,
        int triggerHeroEid,
        int delayBornMs
    ) =>
        GameWorld.Instance.EntityMgr.CreateSoldierBossGhost(
            npcId,
            intensity,
            point.Position(),
            point.Facing(),
            FP._1,
            faction,
            path.Id,
            path.Waypoints(),
            path.PressureIndex,
            triggerHeroEid,
            delayBornMs
        );

    /// <summary>Draws by weight. Weights that add up to 0 still draw, between 0 and 1, and may give none.</summary>
    public static T? DrawWeighted<T>(IReadOnlyList<T> candidates, Func<T, int> weightOf)
        where T : class
    {
        var left = FPMathUtils.Range(1, candidates.Sum(weightOf));
        return candidates.FirstOrDefault(candidate => (left -= weightOf(candidate)) <= 0);
    }
}
