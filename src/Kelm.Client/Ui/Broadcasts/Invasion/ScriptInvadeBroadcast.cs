namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewInvadeBroadcast"/>.</summary>
public sealed class ScriptInvadeBroadcast : ScriptViewBase
{
    public required RectTransform rectOwnContent;
    public required RectTransform rectEnemyContent;
}
