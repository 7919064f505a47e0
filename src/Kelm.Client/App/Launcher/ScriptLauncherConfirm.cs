namespace Kelm.Game;

/// <summary>The binding of the launcher's dialog.</summary>
public sealed class ScriptLauncherConfirm : Behaviour
{
    public required Button Cancel;
    public required Button Confirm;
    public required Text CancelText;
    public required Text ConfirmText;
    public required Text Content;
}
