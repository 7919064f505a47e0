/*
 * Records where the transform has been and draws it as a ribbon. Each late update adds the current
 * place at the front and drops expired ones from the back, and Build passes the points on with
 * StartWidth at the newest.
 */
using System.Runtime.InteropServices;

namespace Kelm.Engine;

/// <summary>A ribbon through the places where its transform has lately been.</summary>
public class TrailRenderer : RibbonRenderer
{
    // Newest first.
    private readonly List<Vector3> mPoints = [];
    /// <summary>
    /// Runs parallel to the points, so both lists must change together.
    /// </summary>
    private readonly List<float> mTimes = [];

    /// <summary>Seconds that a point of the trail lasts.</summary>
    public float Lifetime { get; set; } = 0.3f;
    public int PointCount => mPoints.Count;

    public void Clear()
    {
        mPoints.Clear();
        mTimes.Clear();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Otherwise a band would stretch from where the trail was disabled.
        Clear();
    }

    protected override void OnLateUpdate()
    {
        // A resting transform adds nothing, so its trail runs out.
        if (mPoints.Count == 0 || mPoints[0] != Transform.Position)
        {
            mPoints.Insert(0, Transform.Position);
            mTimes.Insert(0, Time.SinceStart);
        }
        while (mTimes.Count > 0 && Time.SinceStart - mTimes[^1] > Lifetime)
        {
            mPoints.RemoveAt(mPoints.Count - 1);
            mTimes.RemoveAt(mTimes.Count - 1);
        }
    }

    private protected override void Build(Camera camera, Mesh mesh) =>
        AddRibbon(camera, mesh, CollectionsMarshal.AsSpan(mPoints), MathF.Abs(Transform.WorldScale.X));
}
