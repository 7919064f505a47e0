namespace Kelm.Game;

/// <summary>The lobby's shop page.</summary>
public sealed class ViewGameShop()
    : PlaceholderPage<ScriptGameShop>(EEventType.CreateGameShop, EEventType.CloseGameShop);
