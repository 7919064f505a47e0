namespace Kelm.ContentBuild;

/// <summary>What an obstacle looks like.</summary>
internal enum ObstacleKind
{
    Rocks,
    Trees,
    Water,
}
