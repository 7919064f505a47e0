namespace Kelm.Game;

/// <summary>The controls of a found player's row.</summary>
public sealed class ScriptFindFriendItem : ScriptStripedPlayerItem
{
    public required Button btnDetail;
    public required Button btnFriendApplyOn;
    public required RectTransform btnFriendApplyOff;
    public required Text textFriendApplyOff;
}
