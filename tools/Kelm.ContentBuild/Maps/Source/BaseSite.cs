namespace Kelm.ContentBuild;

/// <summary>The base's circle, and those in which soldiers raise the alarm and switch the picture of the base on.</summary>
internal sealed record BaseSite(Place Place, float Radius, float AlertRadius, float TvRadius);
