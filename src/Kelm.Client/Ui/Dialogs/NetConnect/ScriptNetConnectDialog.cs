namespace Kelm.Game;

/// <summary>The controls of the lost-connection dialog.</summary>
public sealed class ScriptNetConnectDialog : ScriptViewBase
{
    public required Button Relogin;
    public required Text textContent;
}
