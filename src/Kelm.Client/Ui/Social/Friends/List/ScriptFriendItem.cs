/*
 * Supplies FriendItem with the icons and text of a friend's status; the three colours tint
 * textState, and matchingColor serves both matchmaking and a running game.
 */
namespace Kelm.Game;

/// <summary>The controls of a friend's row.</summary>
public sealed class ScriptFriendItem : ScriptStripedPlayerItem
{
    public required Image imgIconNormalBg;
    public required Image imgIconGreyBg;
    public required Image imgOnlineStateIcon;
    public required Image imgBusyStateIcon;
    public required Image imgOfflineStateIcon;
    public required Text textState;
    public Color onlineColor;
    public Color matchingColor;
    public Color offlineColor;
}
