namespace Kelm.Game;

/// <summary>The picture of a boss's ghost.</summary>
public sealed class ScriptBattleMapBossGhostItem : ScriptBase
{
    public required Image icon;
}
