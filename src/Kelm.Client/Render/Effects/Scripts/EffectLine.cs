/*
 * Remembers two ends and redraws the curve between them when one is set. The setters for a single
 * end go through SetLinePosition, which computes the points, gives them to the lines and places
 * the head and tail objects. Ends held by transforms are read again in each OnLateUpdate.
 */
namespace Kelm.Game;

/// <summary>Stretches the lines below it between two points or transforms, bent toward a point off their middle.</summary>
public sealed class EffectLine : Behaviour
{
    public Transform? TransformHead;
    public Transform? TransformTail;
    public Transform? StartTransform;
    public Transform? EndTransform;
    public int PointCount = 2;
    public Vector3 MidOffset;

    /// <summary>
    /// Empty until OnCreated, so points set earlier reach no line.
    /// </summary>
    private List<LineRenderer> mLineRenderers = [];
    private Vector3[] mPoints = [];
    /// <summary>
    /// The last known start, used while StartTransform is null or gone; mEndPosition does the same
    /// for the end.
    /// </summary>
    private Vector3 mStartPosition;
    private Vector3 mEndPosition;

    public void SetLineStartTransform(Transform? start)
    {
        StartTransform = start;
        SetLineStartPosition(start.OrNull()?.Position ?? mStartPosition);
    }

    public void SetLineEndTransform(Transform? end)
    {
        EndTransform = end;
        SetLineEndPosition(end.OrNull()?.Position ?? mEndPosition);
    }

    public void SetLineStartPosition(Vector3 start) => SetLinePosition(mStartPosition = start, mEndPosition);

    public void SetLineEndPosition(Vector3 end) => SetLinePosition(mStartPosition, mEndPosition = end);

    public void SetLinePosition(Vector3 start, Vector3 end)
    {
        if (mPoints.Length != PointCount)
        {
            // The array is reused until PointCount changes; a negative count gives an empty one.
            mPoints = new Vector3[Math.Max(PointCount, 0)];
        }

        // This is the control point of a quadratic Bézier curve, which bends toward it without
        // reaching it. From (0,0,0) to (10,0,0) with a MidOffset of (0,4,0), the curve passes
        // through (5,2,0), half the offset.
        var middle = (start + end) / 2 + MidOffset;
        for (var i = 0; i < mPoints.Length; i++)
        {
            // A line of one point lies at its start.
            var t = (float)i / Math.Max(PointCount - 1, 1);
            mPoints[i] = Vector3.Lerp(Vector3.Lerp(start, middle, t), Vector3.Lerp(middle, end, t), t);
        }
        if (mPoints.Length > 0)
        {
            SetPoints(mPoints);
        }

        var rotation = Quaternion.LookAlong(end - start);
        TransformHead?.Position = start;
        TransformHead?.Rotation = rotation;
        TransformTail?.Position = end;
        TransformTail?.Rotation = rotation;
    }

    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        foreach (var line in mLineRenderers)
        {
            line.SetPoints(points);
        }
    }

    public void SetActive(bool active)
    {
        foreach (var line in mLineRenderers)
        {
            line.Enabled = active;
        }
    }

    protected override void OnCreated() =>
        mLineRenderers = GetComponentsInChildren<LineRenderer>(includeInactive: true);

    // Late, so that an end held by a bone is where this frame's animation put it.
    protected override void OnLateUpdate()
    {
        if (StartTransform == null && EndTransform == null)
        {
            return;
        }

        // Set directly, not through SetLineEndPosition, so that the curve is computed once for
        // both ends.
        mEndPosition = EndTransform.OrNull()?.Position ?? mEndPosition;
        SetLineStartPosition(StartTransform.OrNull()?.Position ?? mStartPosition);
    }
}
