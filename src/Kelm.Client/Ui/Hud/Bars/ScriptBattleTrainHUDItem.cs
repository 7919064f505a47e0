namespace Kelm.Game;

/// <summary>A train's health and its passenger.</summary>
public sealed class ScriptBattleTrainHUDItem : ScriptBattleHUDNpcItem
{
    public required Image imageBoss;
}
