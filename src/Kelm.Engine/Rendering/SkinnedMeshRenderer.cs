namespace Kelm.Engine;

/// <summary>Draws, in one call, a mesh whose vertices each follow one bone.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    public const int MaxBones = 32;

    private Matrix[] mPose = [];

    public Transform[] Bones { get; set; } = [];

    /// <summary>Where each bone stands in the mesh's own space; bones are unrotated at rest.</summary>
    public Vector3[] RestPositions { get; set; } = [];

    private protected override bool IsPosed => true;

    private protected override Matrix[] Pose()
    {
        var count = Math.Min(Math.Min(Bones.Length, RestPositions.Length), MaxBones);
        if (mPose.Length != count)
        {
            mPose = new Matrix[count];
        }
        for (var i = 0; i < count; i++)
        {
            mPose[i] = Bones[i].LocalToWorld * Matrix.Translate(-RestPositions[i]);
        }
        return mPose;
    }
}
