using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>A node that a clip moves: its path from the animated object, and its placement at rest.</summary>
internal readonly record struct ClipTarget(string Path, Vector3 Position, Vector3 Angles, Vector3 Scale);
