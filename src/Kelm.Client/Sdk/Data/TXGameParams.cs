namespace Kelm.Sdk;

/// <summary>What the account service says of the game server.</summary>
public sealed class TXGameParams : TXKVObject
{
    public string? Host { get; set; }
    public string? Port { get; set; }
    public int Status { get; set; }
}
