namespace Kelm.Game;

/// <summary>A base inside a ring that shows its health.</summary>
public sealed class ScriptBattleMapTeamBaseItem : ScriptBattleMapSidedItem
{
    public required Image blueHealthImage;
    public required Image redHealthImage;
}
