namespace Kelm.LocalServer;

/// <summary>What a new role starts with, and what it may not be called.</summary>
public sealed record NewPlayerContent
{
    public string Country { get; init; } = "";
    public List<AssetData> Assets { get; init; } = [];
    public List<string> ReservedWords { get; init; } = [];
}
