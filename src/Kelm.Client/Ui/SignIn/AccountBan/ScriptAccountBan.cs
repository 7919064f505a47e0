namespace Kelm.Game;

/// <summary>The controls of the notice of a ban.</summary>
public sealed class ScriptAccountBan : ScriptViewBase
{
    public required Text textUid;
    public required Text textAccountBanTime;
    public required Text textBanReason;
    public required Button btnClickOk;
}
