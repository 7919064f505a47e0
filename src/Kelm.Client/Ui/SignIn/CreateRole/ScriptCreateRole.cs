namespace Kelm.Game;

/// <summary>The controls of the screen that asks a new player for a name.</summary>
public sealed class ScriptCreateRole : ScriptViewBase
{
    public required Button btnConfirm;
    public required InputField inputName;
    public required TextTips textTips;

    /// <summary>Seconds that a refusal stays up.</summary>
    public float tipsDelayTime;
}
