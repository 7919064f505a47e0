namespace Kelm.Sdk;

/// <summary>What the SDK is told of the game.</summary>
public sealed class TXGame : TXKVObject
{
    public static TXGame Instance { get; } = new();

    public string? GameVersion { get; set; }
    public string? ResVersion { get; set; }
    public string? Language { get; set; }
}
