namespace Kelm.Game;

/// <summary>The binding of <see cref="BattleFlyIconItem"/>.</summary>
public sealed class ScriptBattleFlyIconItem : ScriptBase
{
    public required Image iconFrame;
    public required Image icon;
}
