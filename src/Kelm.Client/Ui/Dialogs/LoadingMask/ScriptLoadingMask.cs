namespace Kelm.Game;

/// <summary>The binding of the loading mask, which has no controls.</summary>
public sealed class ScriptLoadingMask : ScriptViewBase;
