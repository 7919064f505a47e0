namespace Kelm.Game;

/// <summary>The debug command screen. It hears no event, so players cannot open it.</summary>
public sealed class ViewDebugGM : ViewBase<ScriptDebugGM>
{
    public override void OnInstall() { }
}
