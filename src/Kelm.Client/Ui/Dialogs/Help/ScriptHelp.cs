namespace Kelm.Game;

/// <summary>The controls of the help pop-up.</summary>
public sealed class ScriptHelp : ScriptViewBase
{
    public required Button btnClose;
    public required Text textDesc;
}
