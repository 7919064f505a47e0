namespace Kelm.Game;

/// <summary>The control of the hidden way into the debug screens.</summary>
public sealed class ScriptDebugEntrance : ScriptViewBase
{
    public required ContinuousClick btnOpenGM;
}
