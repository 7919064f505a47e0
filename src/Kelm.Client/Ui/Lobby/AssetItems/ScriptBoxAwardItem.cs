namespace Kelm.Game;

/// <summary>The controls of a chest's icon.</summary>
public sealed class ScriptBoxAwardItem : ScriptAwardIconItem;
