namespace Kelm.Game;

/// <summary>One asset to load in advance.</summary>
public sealed class ResScanItem(string path)
{
    public string res { get; } = path;

    /// <summary>The copies to keep ready in the template's pool.</summary>
    public int count { get; set; }

    /// <summary>False when the asset is only loaded, and no pool is filled.</summary>
    public bool preInstantiate { get; set; }
}
