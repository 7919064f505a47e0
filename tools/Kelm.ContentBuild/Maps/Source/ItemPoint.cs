namespace Kelm.ContentBuild;

/// <summary>Where pick-ups appear.</summary>
/// <param name="Delay">The least and the most seconds until the first item.</param>
internal sealed record ItemPoint(Place Place, int Items, int Group, float[] Delay, float[] Refresh);
