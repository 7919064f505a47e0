namespace Kelm.Playtest;

/// <summary>What one frame took.</summary>
/// <param name="CpuMs">The main thread's work, without the graphics backend.</param>
/// <param name="WallMs">Everything, with drawing and showing the picture.</param>
internal readonly record struct FrameCost(double CpuMs, double WallMs, long Bytes, int DrawCalls, int Triangles);
