namespace Kelm.ContentBuild;

/// <summary>A point that table rows name.</summary>
/// <param name="Clearing">The radius of bare ground around it.</param>
internal sealed record NamedPoint(int Id, Place Place, bool MayBeOffGround, float Clearing);
