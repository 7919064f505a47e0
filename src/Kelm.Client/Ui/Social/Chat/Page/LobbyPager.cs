namespace Kelm.Game;

/// <summary>The lobby's row of pages, to which a message list hands its sideways drags.</summary>
public readonly record struct LobbyPager(ScrollTurnPage? Turner, ScrollRect? Scroller);
