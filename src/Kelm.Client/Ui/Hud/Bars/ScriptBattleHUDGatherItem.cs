namespace Kelm.Game;

/// <summary>The bubble over a gather item.</summary>
public sealed class ScriptBattleHUDGatherItem : ScriptBattleHUDItem
{
    public required Image imageIcon;
}
