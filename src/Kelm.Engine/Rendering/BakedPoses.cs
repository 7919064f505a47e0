namespace Kelm.Engine;

/// <summary>A model's clips sampled ahead of time: for each frame, the rest-to-posed matrix of each bone.</summary>
public sealed class BakedPoses(int boneCount, Matrix[] matrices) : EngineObject
{
    public int BoneCount { get; } = Math.Max(boneCount, 1);
    public Matrix[] Matrices { get; } = matrices;
    public int FrameCount => Matrices.Length / BoneCount;

    public ReadOnlySpan<Matrix> Frame(int index) =>
        Matrices.AsSpan(MathEx.Clamp(index, 0, FrameCount - 1) * BoneCount, BoneCount);
}
