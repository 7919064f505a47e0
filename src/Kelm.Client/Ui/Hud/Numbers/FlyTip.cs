namespace Kelm.Game;

/// <summary>What one floating number says.</summary>
/// <param name="Value">Hundredths of a point.</param>
/// <param name="IsSelfHit">The player's hero, or something that it summoned, is the target.</param>
/// <param name="IsLeftToward">The blow came from the right.</param>
public readonly record struct FlyTip(
    int Value,
    bool IsHeal,
    bool IsCrite,
    ERestraintType Restraint,
    bool IsSelfHit,
    bool IsLeftToward
)
{
    public ESubItemType ItemType =>
        IsHeal ? ESubItemType.BattleFlyTipsHealItem
        : IsCrite ? ESubItemType.BattleFlyTipsDamageCriteItem
        : ESubItemType.BattleFlyTipsDamageItem;

    public bool IsLarge =>
        Value
        >= Table.Instance.GetGlobalInt(
            IsHeal ? GlobalType.HealDivideValue
            : IsCrite ? GlobalType.DamageCriteDivideValue
            : GlobalType.DamageDivideValue
        );
}
