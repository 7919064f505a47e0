namespace Kelm.Engine;

/// <summary>Where and from what point of view a list of commands is drawn.</summary>
public struct RenderPass()
{
    /// <summary>Null for the screen.</summary>
    public RenderTarget? Target;

    /// <summary>The share of the target that is drawn to.</summary>
    public Rect Viewport = Rect.Unit;

    /// <summary>Null keeps the colours that are there. Depth is always cleared.</summary>
    public Color? ClearColor;
    public Matrix ViewProjection = Matrix.Identity;
    public Vector3 CameraPosition;
    public Vector3 CameraForward = Vector3.Forward;

    /// <summary>True for a view of the world, which is bent, fogged and has ground shadows; false for the UI.</summary>
    public bool IsWorld;

    /// <summary>Models are drawn coarse and without outlines.</summary>
    public bool IsLowDetail;
}
