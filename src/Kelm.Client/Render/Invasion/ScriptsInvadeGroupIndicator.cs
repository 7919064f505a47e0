namespace Kelm.Game;

/// <summary>The marker of an invading group.</summary>
public sealed class ScriptsInvadeGroupIndicator : ScriptBase
{
    public required MeshRenderer SignRender;
}
