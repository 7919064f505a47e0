namespace Kelm.Game;

/// <summary>The controls of the performance screen.</summary>
public sealed class ScriptDebugPerf : ScriptViewBase
{
    public required InputField resolutionRate;
}
