/*
 * Checks that a skill effect which casts a projectile or moves a character aims in a way that its
 * track can follow. CheckRows finds the magic by the id in the row's first parameter and turns the
 * row's search type or destination number into an Aim. Fits then compares that Aim with the track
 * rows. An id that finds no rows passes, since All is true for an empty lookup result.
 */
using RES;
using static RES.SkillEffectSearchType;

namespace Kelm.ContentBuild;

/// <summary>A row that launches a projectile or moves a character aims the way that the magic's track does.</summary>
internal sealed class LaunchRules(TableSet tables)
{
    /// <summary>Up to this destination a movement goes to a place; the later ones go along a direction.</summary>
    private const int LastPlaceGoal = 2;
    private const int LastDirectionGoal = 7;

    /// <summary>
    /// Lookups rather than dictionaries, as an id may have several track rows, which must then all
    /// agree with the aim, or none.
    /// </summary>
    private readonly ILookup<int, LineTrackProp> mLines = tables.All<LineTrackProp>().ToLookup(track => track.Id);
    private readonly ILookup<int, SplineTrackProp> mSplines = tables.All<SplineTrackProp>().ToLookup(track => track.Id);

    /// <summary>
    /// The common terms in which search types and destination numbers are compared with tracks.
    /// None satisfies no arm of Fits, so it passes only where there is no track row to compare.
    /// </summary>
    private enum Aim
    {
        None,
        Direction,
        Place,
        Unit,
        Orbit,
    }

    public static void Check(TableSet tables) => new LaunchRules(tables).CheckRows();

    private static Aim AimOfLaunch(SkillEffectSearchType search) =>
        search switch
        {
            Self => Aim.Orbit,
            Target => Aim.Unit,
            TargetPosition or PointerPosition or StoragePosition => Aim.Place,
            PointerRotation or StorageToward or TowardTargetRotation => Aim.Direction,
            _ => Aim.None,
        };

    /// <summary>
    /// The arms run in order: 2 stops at Place, 5 falls through to Direction, and -1 or 8 is caught
    /// first as None.
    /// </summary>
    private static Aim AimOfMove(int goal) =>
        goal switch
        {
            < 0 or > LastDirectionGoal => Aim.None,
            <= LastPlaceGoal => Aim.Place,
            _ => Aim.Direction,
        };

    private void CheckRows()
    {
        var flights = tables.All<FlyMagicProp>().ToLookup(magic => magic.Id);
        var moves = tables.All<CharMoveMagicProp>().ToLookup(magic => magic.Id);
        tables
            .Check<SkillEffectProp>()
            .Must(
                "search_type",
                row =>
                    row is not { SkillEffectType: SkillEffectType.CastFlyMagic, SkillEffectTypeParam: [var id, ..] }
                    || flights[id].All(magic => Fits(AimOfLaunch(row.SearchType), magic.TrackType, magic.TrackId)),
                "fit the projectile's track: self for an orbit, target for homing, else a position or a direction"
            )
            .Must(
                "skill_effect_type_param",
                row =>
                    row
                        is not {
                            SkillEffectType: SkillEffectType.CastMoveMagic,
                            SkillEffectTypeParam: [var id, var goal, ..]
                        }
                    || moves[id].All(magic => Fits(AimOfMove(goal), magic.TrackType, magic.TrackId)),
                "name a destination that fits the track: 0 to 2 for fix_position, 3 to 7 for fix_direction"
            );
    }

    /// <summary>
    /// Track types other than Line and Spline take an Orbit aim alone. AimOfMove never returns
    /// Orbit, so a movement on such a track fails. Splines have no arm for Unit, so homing on a
    /// target needs a line track.
    /// </summary>
    private bool Fits(Aim aim, TrackType type, int trackId) =>
        type switch
        {
            TrackType.Line => mLines[trackId]
                .All(track =>
                    (aim, track.TowardType)
                        is
                            (Aim.Direction, LineTrackTowardType.FixDirection)
                            or
                            (Aim.Place, LineTrackTowardType.FixPosition)
                            or
                            (Aim.Unit, LineTrackTowardType.Target)
                ),
            TrackType.Spline => mSplines[trackId]
                .All(track =>
                    (aim, track.TowardType)
                        is
                            (Aim.Direction, SplineTrackTowardType.FixDirection)
                            or
                            (Aim.Place, SplineTrackTowardType.FixPosition)
                ),
            _ => aim == Aim.Orbit,
        };
}
