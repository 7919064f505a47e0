namespace Kelm.Game;

/// <summary>A marker with one look for the own side and one for every other.</summary>
public class ScriptBattleMapSidedItem : ScriptBase
{
    public required RectTransform blueRect;
    public required RectTransform redRect;

    /// <returns>Whether the faction is the own one.</returns>
    public bool ShowSide(int faction)
    {
        var isOwn = BattleSystem.Instance.IsSameFaction(faction);
        UIUtils.SetActive(blueRect, isOwn);
        UIUtils.SetActive(redRect, !isOwn);
        return isOwn;
    }
}
