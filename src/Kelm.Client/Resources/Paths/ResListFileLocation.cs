namespace Kelm.Game;

/// <summary>Where the resource list is read from.</summary>
public enum ResListFileLocation
{
    StreamingAsset = 0,
    Persistent = 1,
}
