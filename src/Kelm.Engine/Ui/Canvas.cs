namespace Kelm.Engine;

/// <summary>
/// With a camera, the root of a UI: it fills that orthographic camera's view, and is laid out, drawn and hit-tested.
/// Without one, a subtree of such a root that can have a sorting order of its own.
/// </summary>
public sealed class Canvas : UiComponent, IDrawSource
{
    private CanvasDrawer? mDrawer;

    public Camera? Camera
    {
        get;
        set
        {
            field = value;
            FitScreen();
        }
    }

    /// <summary>How far in front of its camera a root canvas stands.</summary>
    public float PlaneDistance { get; set; } = 100;

    /// <summary>Draws and hit-tests the subtree at <see cref="SortingOrder"/> instead of in its parent's order.</summary>
    public bool OverrideSorting { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>Lets the subtree show outside the clipping of its ancestors.</summary>
    public bool IgnoresClip { get; set; }

    internal bool IsRoot => Camera != null && IsActiveAndEnabled;

    /// <summary>Logical pixels for each canvas unit.</summary>
    internal float ScaleFactor => GetComponent<CanvasScaler>()?.ScaleFactor ?? 1;

    /// <summary>The root canvas that a node is on.</summary>
    public static Canvas? RootOf(Transform? node)
    {
        for (; node is not null; node = node.Parent)
        {
            if (node.GetComponent<Canvas>() is { Camera.IsDestroyed: false } canvas)
            {
                return canvas;
            }
        }
        return null;
    }

    void IDrawSource.Collect(Camera camera, DrawList list)
    {
        if (ReferenceEquals(camera, Camera))
        {
            (mDrawer ??= new CanvasDrawer(this)).Draw(list);
        }
    }

    /// <summary>From world space to pixels, of which there are <paramref name="pixelScale"/> to a logical one.</summary>
    internal Matrix GetWorldToPixels(float pixelScale) =>
        Matrix.Scale(Vector3.One * (ScaleFactor * pixelScale))
        * Matrix.Translate(-RectTransform.Rect.Min)
        * Transform.WorldToLocal;

    internal void FitScreen()
    {
        if (Camera == null || !IsActiveAndEnabled)
        {
            return;
        }

        var rect = RectTransform;
        rect.SizeDelta = Screen.Size / ScaleFactor;

        var position = Camera.Transform.Position + Camera.Transform.Forward * PlaneDistance;
        var scale = Vector3.One * (2 * Camera.OrthographicSize / rect.Size.Y / (rect.Parent?.WorldScale.Y ?? 1));
        if (position != rect.Position)
        {
            rect.Position = position;
        }

        if (!scale.Equals(rect.LocalScale))
        {
            rect.LocalScale = scale;
        }
    }

    protected override void OnEnabled()
    {
        UiSystem.Add(this);
        Graphics.Add(this);
        FitScreen();
    }

    protected override void OnDisabled()
    {
        UiSystem.Remove(this);
        Graphics.Remove(this);
    }

    protected override void OnDestroyed() => mDrawer?.Dispose();
}
