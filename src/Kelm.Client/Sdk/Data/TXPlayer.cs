namespace Kelm.Sdk;

/// <summary>What the SDK is told of the player who entered the game.</summary>
public sealed class TXPlayer : TXKVObject
{
    public static TXPlayer Instance { get; } = new();

    public string? PlayerId { get; set; }
    public string? PlayerName { get; set; }
    public string? ServerId { get; set; }
    public string? Level { get; set; }
    public string? VipLevel { get; set; }
    public long CreateTime { get; set; }
}
