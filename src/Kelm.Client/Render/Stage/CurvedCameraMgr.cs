/*
 * Publishes the drum's centre and curvature as shader globals, at creation, on SetData and
 * whenever the camera object has moved far enough.
 */
namespace Kelm.Game;

/// <summary>Keeps the drum that the world is bent around below the camera.</summary>
public sealed class CurvedCameraMgr : Behaviour
{
    private const float MinMove = 0.001f;

    public Vector3 CenterPos;
    public Vector3 Offset = new(0, -100, 0);
    public float Radius = 100;

    private Vector3 mLastPos;

    public static CurvedCameraMgr? Instance
    {
        get => field.OrNull();
        private set;
    }

    public void SetData(Vector3 offset, float radius)
    {
        (Offset, Radius) = (offset, radius);
        Refresh();
    }

    protected override void OnCreated()
    {
        Instance = this;
        Shader.Globals.SetFloat(CurvedWorld.Blend, 1);
        Refresh();
    }

    protected override void OnLateUpdate()
    {
        // Measured from the last published place, so slow drift adds up until it reaches the
        // threshold.
        if (Vector3.Distance(Transform.Position, mLastPos) >= MinMove)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        mLastPos = Transform.Position;
        CenterPos = mLastPos + Offset;
        Shader.Globals.SetVector(CurvedWorld.Center, CenterPos);
        // The radius must not be 0; 100 gives a curvature of 0.01.
        Shader.Globals.SetFloat(CurvedWorld.Curvature, 1 / Radius);
    }
}
