namespace Kelm.Game;

/// <summary>Whose bar an item is, on which layer and template it is drawn, and when it is to be seen.</summary>
public readonly record struct BattleHUDSetup(
    ViewBase View,
    EntityInfo Entity,
    RectTransform Parent,
    ESubItemType ItemType,
    HUDShowType ShowType = HUDShowType.Persist
);
