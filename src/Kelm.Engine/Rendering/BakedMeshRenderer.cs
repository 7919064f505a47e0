/*
 * Builds a pose from baked matrices in place of live bones. Pose reads two frame numbers and a mix
 * factor from the property block, blends the matching matrices of Poses and moves them into the
 * world.
 */
namespace Kelm.Engine;

/// <summary>Draws a mesh without a bone tree, blended between the two baked frames that its property block names.</summary>
public sealed class BakedMeshRenderer : MeshRenderer
{
    private static readonly ShaderProperty mCurrentFrame = "_CurrentFrame";
    private static readonly ShaderProperty mPreviousFrame = "_PreviousFrame";
    private static readonly ShaderProperty mMixFactor = "_MixFactor";
    private Matrix[] mPose = [];

    public BakedPoses? Poses { get; set; }

    private protected override bool IsPosed => true;

    private protected override Matrix[]? Pose()
    {
        // Without at least one frame there is nothing to clamp a frame number to, so no pose is
        // returned.
        if (Poses is not { FrameCount: > 0 } poses)
        {
            return null;
        }
        // The array is reused while the bone count stays the same, so each call overwrites the
        // pose returned before.
        if (mPose.Length != poses.BoneCount)
        {
            mPose = new Matrix[poses.BoneCount];
        }
        // A missing property block means frame 0, and Frame clamps numbers beyond the ends.
        var from = poses.Frame(Properties?.GetInt(mPreviousFrame) ?? 0);
        var to = poses.Frame(Properties?.GetInt(mCurrentFrame) ?? 0);
        var mix = MathEx.Clamp01(Properties?.GetFloat(mMixFactor) ?? 0);
        for (var i = 0; i < mPose.Length; i++)
        {
            // The blend happens in model space; the world matrix is on the left and so applies
            // last.
            mPose[i] = Transform.LocalToWorld * Matrix.Lerp(from[i], to[i], mix);
        }
        return mPose;
    }
}
