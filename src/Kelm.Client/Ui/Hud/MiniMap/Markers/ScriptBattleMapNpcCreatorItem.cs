namespace Kelm.Game;

/// <summary>A spawn point of either side, idle or lit.</summary>
public sealed class ScriptBattleMapNpcCreatorItem : ScriptBattleMapSidedItem
{
    public required RectTransform blueIcon;
    public required RectTransform blueIconLight;
    public required RectTransform redIcon;
    public required RectTransform redIconLight;
}
