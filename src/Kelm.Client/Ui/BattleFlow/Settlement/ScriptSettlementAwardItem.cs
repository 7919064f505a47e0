/*
 * Holds one award's icon and number, beside separate controls for the lose-chest and full-chest
 * cases.
 */
namespace Kelm.Game;

/// <summary>The binding of <see cref="SettlementAwardItem"/>.</summary>
public sealed class ScriptSettlementAwardItem : ScriptBase
{
    public required Image icon;
    public required Text textNum;
    public required Image imgLoseChest;
    public required Image imgFullChest;
    public required Text textFullChest;
    public required RectTransform rectLoseChestTips;
}
