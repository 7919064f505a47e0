/*
 * Looks up the battle's table rows and options for the camera, and tests whether a move has
 * arrived. The lookups build on one another: MapSize asks Level, Level asks Battle, and each
 * passes its row through Need, which logs a null and hands it on. A caller therefore gets null, or
 * 0 from the numeric readers, and decides itself how to go on.
 */
namespace Kelm.Game;

/// <summary>The table rows that the battle camera reads. A missing one is logged.</summary>
internal static class CameraData
{
    private const float ArrivalTolerance = 0.01f;

    /// <summary>Whether the player's side sees the halves in reverse order.</summary>
    public static bool IsSwapped => BattleSystem.Instance.GetSelfFactionType() != FactionType.Team1;

    public static bool IsLandscape => BattleSystem.Instance.BattleLayoutMgr?.IsLandScape() ?? false;

    /// <summary>
    /// A missing row reads as 0, and Hundredths and Seconds pass that on. A stored 250 gives 2.5
    /// and 0.25 there.
    /// </summary>
    public static int Option(BattleCameraOptionType key) =>
        Need(Table.Instance.GetBattleCameraOptionProp(key), "BattleCameraOptionProp is null, key:{0}", key)?.Value ?? 0;

    public static float Hundredths(BattleCameraOptionType key) => Option(key) / 100f;

    public static float Seconds(BattleCameraOptionType key) => Option(key) / 1000f;

    public static BattleData? Battle() => Need(BattleSystem.Instance.GetBattleData(), "battleData is null");

    public static LevelProp? Level() =>
        Battle() is { LevelId: var id }
            ? Need(Table.Instance.GetLevelProp(id), "levelProp is null, level id:{0}", id)
            : null;

    public static MapInfo? Map(string name) => Need(Table.Instance.GetMapInfo(name), "mapInfo is null, map:{0}", name);

    public static RenderInfo? MapSize() =>
        Level() is { Map: var name } && Map(name) is { } map
            ? Need(map.RenderInfo, "mapInfo.renderInfo is null, map:{0}", name)
            : null;

    public static T? Need<T>(T? row, string error, object? key = null)
        where T : class
    {
        if (row is null)
        {
            SLogger.ErrorFormat(error, key);
        }

        return row;
    }

    /// <summary>
    /// Compares the largest difference along one axis, not the straight-line distance: an offset of
    /// (0.009, 0.009, 0) has arrived, though it is about 0.013 long.
    /// </summary>
    public static bool HasArrived(Vector3 position, Vector3 target)
    {
        var way = target - position;
        return MathF.Max(MathF.Abs(way.X), MathF.Max(MathF.Abs(way.Y), MathF.Abs(way.Z))) <= ArrivalTolerance;
    }
}
