namespace Kelm.Game;

/// <summary>An application to join the player's team. A second one from the same player updates it in place.</summary>
public sealed class ApplyInfo : TeamRequestInfo;
