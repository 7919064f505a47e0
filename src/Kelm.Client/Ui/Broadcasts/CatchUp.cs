namespace Kelm.Game;

/// <summary>
/// Keeps the battle's announcements to what is happening now. Back in a battle after a restart or a gap, the simulation
/// runs the missed seconds in a few frames, and each banner, bubble, number and cue of those seconds would come at once:
/// a boss that has long fallen announced beside the next one, kill after kill queued for a minute. The records that
/// the screens show stay in step all the while; only the announcements of the past are passed over.
/// </summary>
internal static class CatchUp
{
    /// <summary>The simulation is far enough behind the server's frames that what it reports is already past.</summary>
    public static bool IsUnderWay => BattleSystem.Instance.IsQuickExe;

    /// <summary>The handler, called only for what happens now.</summary>
    public static CoreEventHandler Live(CoreEventHandler handler) =>
        e =>
        {
            if (!IsUnderWay)
            {
                handler(e);
            }
        };
}
