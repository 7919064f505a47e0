namespace Kelm.Game;

/// <summary>The controls of the developers' choice of server.</summary>
public sealed class ScriptDebugLogin : ScriptViewBase
{
    public required DropDown ipDropDown;
}
