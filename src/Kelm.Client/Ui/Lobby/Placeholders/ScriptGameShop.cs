namespace Kelm.Game;

/// <summary>The shop page, which has no controls.</summary>
public sealed class ScriptGameShop : ScriptViewBase;
