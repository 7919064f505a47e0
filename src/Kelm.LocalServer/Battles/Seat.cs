using System.Security.Cryptography;

namespace Kelm.LocalServer;

/// <summary>One player's place in a battle.</summary>
internal sealed class Seat(Battle battle, int index, Player player)
{
    public Battle Battle => battle;

    /// <summary>The fighter's position in the match's list.</summary>
    public int Index => index;

    public int Handle => index + 1;

    public Player Player => player;

    /// <summary>The team that the player came with; 0 when alone.</summary>
    public ulong TeamId { get; } = player.Team is { Members.Count: > 1 } team ? team.Id : 0;

    public uint Key { get; } = BitConverter.ToUInt32(RandomNumberGenerator.GetBytes(sizeof(uint)));

    public FlowConnection? Connection { get; set; }

    /// <summary>Its client has taken the seat, whether or not it holds it now.</summary>
    public bool IsTaken { get; set; }

    /// <summary>
    /// Its player left the battle before taking the seat, and was settled then: the battle's end settles it no more,
    /// and nobody takes it again.
    /// </summary>
    public bool IsGivenUp { get; set; }

    /// <summary>
    /// When the seat's client last sent something in the battle, on the server's clock, its taking the seat aside; a
    /// client that plays sends its hashes many times a second.
    /// </summary>
    public TimeSpan HeardAt { get; set; }

    public int LoadingPercent { get; set; }

    public BattleStatistics? Report { get; set; }

    /// <summary>The frame hashes that the client reported and the referee has not yet followed, by frame.</summary>
    public Dictionary<int, ulong> Hashes { get; } = [];

    /// <summary>The client's hashes once differed from the battle's own.</summary>
    public bool HasDiverged { get; set; }
}
