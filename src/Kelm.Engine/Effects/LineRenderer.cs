namespace Kelm.Engine;

/// <summary>A ribbon through given points.</summary>
public sealed class LineRenderer : RibbonRenderer
{
    private const float MaxSegmentLength = 1.5f;
    private const int MaxSplits = 16;
    private readonly List<Vector3> mPath = [];

    public Vector3[] Points { get; set; } = [];

    /// <summary>Off, the points are local to the transform.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Copies the points.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        if (Points.Length != points.Length)
        {
            Points = new Vector3[points.Length];
        }
        points.CopyTo(Points);
    }

    private protected override void Build(Camera camera, Mesh mesh)
    {
        mPath.Clear();
        foreach (var given in Points)
        {
            var point = WorldSpace ? given : Transform.TransformPoint(given);
            if (mPath is [.., var previous] && camera.CurrentPass.IsWorld)
            {
                // Long segments are split so that they follow the bend of the world.
                var splits = MathEx.Clamp((int)(Vector3.Distance(previous, point) / MaxSegmentLength), 0, MaxSplits);
                for (var i = 1; i <= splits; i++)
                {
                    mPath.Add(Vector3.Lerp(previous, point, i / (splits + 1f)));
                }
            }
            mPath.Add(point);
        }
        AddRibbon(camera, mesh, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mPath));
    }
}
