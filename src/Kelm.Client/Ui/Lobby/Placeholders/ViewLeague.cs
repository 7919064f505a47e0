namespace Kelm.Game;

/// <summary>The lobby's league page.</summary>
public sealed class ViewLeague() : PlaceholderPage<ScriptLeague>(EEventType.CreateLeague, EEventType.CloseLeague);
