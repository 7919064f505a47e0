namespace Kelm.Game;

/// <summary>An invitation that waits for the player's answer. A second one from the same player updates it in place.</summary>
public sealed class InviteInfo : TeamRequestInfo
{
    public ulong TeamId { get; set; }
    public int MatchType { get; set; }
    public int FightMode { get; set; }
}
