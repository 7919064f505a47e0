namespace Kelm.Game;

/// <summary>One layer of bars for each kind of owner.</summary>
public sealed class ScriptBattleHUD : ScriptViewBase
{
    public required RectTransform selfHeroRect;
    public required RectTransform teamerHeroRect;
    public required RectTransform enemyHeroRect;
    public required RectTransform monsterRect;
    public required RectTransform towerRect;
    public required RectTransform bossRect;
}
