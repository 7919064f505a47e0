namespace Kelm.Game;

/// <summary>A portrait on a pointer in the colour of the hero's side.</summary>
public sealed class ScriptBattleMapHeroItem : ScriptBase
{
    public required RectTransform liveStateRect;
    public required RectTransform visibleStateRect;

    /// <summary>Points down the screen when it is not turned.</summary>
    public required RectTransform bg;
    public required RectTransform selfBg;
    public required RectTransform teamerBg;
    public required RectTransform enemyBg;
    public required Image icon;
}
