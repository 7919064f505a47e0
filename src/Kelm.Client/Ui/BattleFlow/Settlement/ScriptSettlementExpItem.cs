namespace Kelm.Game;

/// <summary>The binding of <see cref="SettlementExpItem"/>.</summary>
public sealed class ScriptSettlementExpItem : ScriptBase
{
    public required Text textReason;
    public required Text textNum;
}
