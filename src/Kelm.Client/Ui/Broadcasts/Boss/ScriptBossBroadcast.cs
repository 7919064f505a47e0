/*
 * Holds the node, icon and text that make up the arrival banner.
 */
namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewBossBroadcast"/>.</summary>
public sealed class ScriptBossBroadcast : ScriptViewBase
{
    public required RectTransform rectBossRefresh;
    public required Image imgRefreshBossIcon;
    public required Text textRefreshBossDesc;
}
