/*
 * Init makes the empty slots, GetIndicator fills them on demand, and Release hands back whatever
 * was made. A caller usually turns a skill's select type into an indicator type with
 * GetSkillIndicatorType and passes the result to GetIndicator. Outside the span from Init to
 * Release, GetIndicator gives null.
 */
namespace Kelm.Game;

/// <summary>Keeps one indicator of each kind for a battle, made when it is first asked for.</summary>
public sealed class SkillIndicatorMgr
{
    /// <summary>
    /// Indexed by the enum's value, so the kinds have to run from 0 without reaching Max.
    /// </summary>
    private SkillIndicator?[]? mIndicators;

    /// <summary>
    /// Types without a shape give Max, for which GetIndicator returns null. Building is not among
    /// the results, so that kind has to be asked for by name.
    /// </summary>
    public static ESkillIndicatorType GetSkillIndicatorType(SkillCastSelectParamType selectType) =>
        selectType switch
        {
            SkillCastSelectParamType.SelfRange
            or SkillCastSelectParamType.EnemyTarget
            or SkillCastSelectParamType.FriendTarget => ESkillIndicatorType.SelfRange,
            SkillCastSelectParamType.Rect => ESkillIndicatorType.Rect,
            SkillCastSelectParamType.Sector => ESkillIndicatorType.Sector,
            SkillCastSelectParamType.RangePosition => ESkillIndicatorType.RangePosition,
            SkillCastSelectParamType.SectorRay => ESkillIndicatorType.SectorRay,
            SkillCastSelectParamType.RangePositionTarget => ESkillIndicatorType.RangePositionTarget,
            SkillCastSelectParamType.UnlimitedRangePosition => ESkillIndicatorType.UnlimitedRangePosition,
            _ => ESkillIndicatorType.Max,
        };

    /// <summary>
    /// Does not release indicators from an earlier battle; Release comes before a second Init.
    /// </summary>
    public void Init() => mIndicators = new SkillIndicator?[(int)ESkillIndicatorType.Max];

    public void Release()
    {
        foreach (var indicator in mIndicators ?? [])
        {
            indicator?.Release();
        }

        mIndicators = null;
    }

    /// <summary>
    /// A failed creation leaves the slot null, so the next request tries, and logs, again.
    /// </summary>
    public SkillIndicator? GetIndicator(ESkillIndicatorType type) =>
        mIndicators is null || type >= ESkillIndicatorType.Max
            ? null
            : mIndicators[(int)type] ??= CreateIndicator(type);

    private static SkillIndicator? CreateIndicator(ESkillIndicatorType type)
    {
        SkillIndicator indicator = type switch
        {
            ESkillIndicatorType.RangePosition => new SkillIndicatorRangePosition(),
            ESkillIndicatorType.Rect => new SkillIndicatorRect(),
            ESkillIndicatorType.Sector => new SkillIndicatorSector(),
            ESkillIndicatorType.SectorRay => new SkillIndicatorSectorRay(),
            ESkillIndicatorType.UnlimitedRangePosition => new SkillIndicatorUnlimitedRangePosition(),
            ESkillIndicatorType.Building => new SkillIndicatorBuilding(),
            ESkillIndicatorType.RangePositionTarget => new SkillIndicatorRangePositionTarget(),
            _ => new SkillIndicatorSelfRange(),
        };
        if (indicator.Init())
        {
            // A new indicator starts blue and hidden; the caller switches it on.
            indicator.SetCancel(false);
            indicator.SetEnable(false);
            return indicator;
        }
        SLogger.Error($"Init SkillIndicator{type} fail");
        // Init can fail after it has taken the pooled object, for instance when the binding is
        // missing, so the object is handed back here.
        indicator.Release();
        return null;
    }
}
