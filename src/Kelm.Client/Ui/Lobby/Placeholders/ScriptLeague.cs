namespace Kelm.Game;

/// <summary>The league page, which has no controls.</summary>
public sealed class ScriptLeague : ScriptViewBase;
