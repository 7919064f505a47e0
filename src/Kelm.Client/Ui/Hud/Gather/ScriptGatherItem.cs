namespace Kelm.Game;

/// <summary>The slot of one gather point: its item, and which side has picked that up.</summary>
public sealed class ScriptGatherItem : ScriptBase
{
    public required RectTransform rectCheck;
    public required Image imageIcon;
    public required RectTransform rectBlue;
    public required RectTransform rectRed;

    public void Show(GatherDataState state, int pickupFaction)
    {
        if (!Enum.IsDefined(state))
        {
            return;
        }

        var isOwn = BattleSystem.Instance.IsSameFaction(pickupFaction);
        UIUtils.SetActive(imageIcon, state != GatherDataState.ItemNon);
        UIUtils.SetActive(rectBlue, state == GatherDataState.ItemPickup && isOwn);
        UIUtils.SetActive(rectRed, state == GatherDataState.ItemPickup && !isOwn);
    }
}
