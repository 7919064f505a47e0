namespace Kelm.Game;

/// <summary>The binding of the debug command screen, whose controls no code reads.</summary>
public sealed class ScriptDebugGM : ScriptViewBase;
