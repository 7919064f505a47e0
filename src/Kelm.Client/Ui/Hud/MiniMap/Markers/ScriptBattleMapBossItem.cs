namespace Kelm.Game;

/// <summary>The three looks of a boss's refresh point.</summary>
public sealed class ScriptBattleMapBossItem : ScriptBase
{
    public required RectTransform aliveStateRect;
    public required RectTransform unknownStateRect;
    public required RectTransform deadStateRect;
    public required Image icon;
}
