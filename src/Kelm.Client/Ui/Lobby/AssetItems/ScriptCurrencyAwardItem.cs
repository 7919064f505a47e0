namespace Kelm.Game;

/// <summary>The controls of a currency's icon.</summary>
public sealed class ScriptCurrencyAwardItem : ScriptAwardIconItem;
