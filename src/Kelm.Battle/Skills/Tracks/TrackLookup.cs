/*
 * Gives a launch its line, spline or circle track row, or null. A factory copies the ids and track
 * type out of a flight or movement magic, and the caller then asks for one kind of track. Each
 * query checks the kind, reads the table through a shared null check and, for lines and splines,
 * also compares the row's aim with the wanted one.
 */
namespace Kelm.Battle;

/// <summary>
/// Finds a magic's track row. Each lookup gives nothing for a magic on another kind of track, and logs a row that is
/// missing or aimed otherwise than the launch needs.
/// </summary>
internal readonly record struct TrackLookup(int SkillEffectId, bool IsFlying, int MagicId, TrackType Type, int TrackId)
{
    public static TrackLookup ForFlight(SkillEffectProp row, FlyMagicProp magic) =>
        new(row.Id, IsFlying: true, magic.Id, magic.TrackType, magic.TrackId);

    public static TrackLookup ForMovement(SkillEffectProp row, CharMoveMagicProp magic) =>
        new(row.Id, IsFlying: false, magic.Id, magic.TrackType, magic.TrackId);

    public LineTrackProp? Line(LineTrackTowardType aim)
    {
        // The type is tested first, so a magic on another kind of track reaches neither the table
        // nor the log.
        if (Type != TrackType.Line || Found(Table.Instance.GetLineTrackProp(TrackId), "lineTrackProp") is not { } track)
        {
            return null;
        }
        if (track.TowardType == aim)
        {
            return track;
        }
        var complaint = aim switch
        {
            LineTrackTowardType.FixDirection => "直线轨迹朝向类型不是固定朝向，直线轨迹朝向类型:{0}, 直线轨迹ID:{1}",
            LineTrackTowardType.FixPosition => "直线轨迹朝向类型不是固定位置，直线轨迹朝向类型:{0}, 直线轨迹ID:{1}",
            _ => "直线轨迹朝向类型不是朝向目标，直线轨迹朝向类型:{0}, 直线轨迹ID:{1}",
        };
        ReportWrongAim(complaint, track.TowardType);
        return null;
    }

    public SplineTrackProp? Spline(SplineTrackTowardType aim)
    {
        if (
            Type != TrackType.Spline
            || Found(Table.Instance.GetSplineTrackProp(TrackId), "splineTrackProp") is not { } track
        )
        {
            return null;
        }
        if (track.TowardType == aim)
        {
            return track;
        }
        // Any aim but FixDirection gets the fixed-position text. In both texts {0} takes the row's
        // own aim and {1} the track id.
        var complaint =
            aim == SplineTrackTowardType.FixDirection
                ? "抛物线轨迹朝向类型不是固定朝向，抛物线轨迹朝向类型:{0}, 抛物线轨迹ID:{1}"
                : "抛物线轨迹朝向类型不是固定位置，抛物线轨迹朝向类型:{0}, 抛物线轨迹ID:{1}";
        ReportWrongAim(complaint, track.TowardType);
        return null;
    }

    public CircleTrackProp? Circle() =>
        Type == TrackType.Circle ? Found(Table.Instance.GetCircleTrackProp(TrackId), "circleTrackProp") : null;

    private T? Found<T>(T? track, string kind)
        where T : class
    {
        if (track is null)
        {
            var magicKind = IsFlying ? "FlyMagicId" : "CharMoveMagicId";
            SLogger.Error(
                $"{kind} == null, SkillEffectId:{SkillEffectId}, {magicKind}:{MagicId}, LineTrackId:{TrackId}"
            );
        }
        return track;
    }

    /// <summary>
    /// A wrong aim is an error for a flight but only a warning for a movement; the lookup returns
    /// null either way.
    /// </summary>
    private void ReportWrongAim(string complaint, Enum actual)
    {
        if (IsFlying)
        {
            SLogger.ErrorFormat(complaint, actual, TrackId);
        }
        else
        {
            SLogger.WarningFormat(complaint, actual, TrackId);
        }
    }
}
