/*
 * Raises the events that steer the guide's walls, points and camera, by assigning a payload to the
 * body that Raise has queued. The two list events copy their list but share its elements. Walls
 * and points are addressed by id in the later state changes.
 */
namespace Kelm.Battle;

public sealed partial class SyncMgr
{
    public void SyncGuideWallInit(IEnumerable<GuideWallInfo> wallInfos) =>
        Raise()?.GuideWallInit = new() { WallInfos = { wallInfos } };

    public void SyncSetWallState(int id, bool open) => Raise()?.SetWallState = new() { Id = id, Open = open };

    public void SyncGuidePointInit(IEnumerable<GuidePointInfo> pointInfos) =>
        Raise()?.GuidePointInit = new() { PointInfos = { pointInfos } };

    public void SyncSetGuidePointState(int id, bool open, bool showEffect) =>
        Raise()?.SetGuidePointState = new()
        {
            Id = id,
            Open = open,
            ShowEffect = showEffect,
        };

    public void SyncGuideCamMovement(int x, int y, float duration, bool immediate) =>
        Raise()?.GuideCamMovement = new()
        {
            X = x,
            Y = y,
            Duration = duration,
            Immediate = immediate,
        };

    /// <summary>
    /// Carries no values; the empty payload is what tells the reader which event this is.
    /// </summary>
    public void SyncGuideCamRevert() => Raise()?.GuideCamRevert = new();

    public void SyncSetFloatPointState(int targetEid, int radius, bool open) =>
        Raise()?.SetFloatPointState = new()
        {
            TargetEid = targetEid,
            Radius = radius,
            Open = open,
        };
}
