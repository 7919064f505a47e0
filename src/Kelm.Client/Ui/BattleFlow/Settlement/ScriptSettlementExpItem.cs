namespace Kelm.Game;

/// <summary>The binding of <see cref="SettlementExpItem"/>.</summary>
public sealed class ScriptSettlementExpItem : ScriptBase
{
    public required Text textReason;
    public required Text textNum;

    /// <summary>The two labels as the template wrote them, taken when the instance is first bound.</summary>
    internal (string Reason, string Num)? TemplateTexts { get; set; }
}
