namespace Kelm.Engine;

/// <summary>Draws the layers of its culling mask, looking along its transform's +z.</summary>
public sealed class Camera : Behaviour
{
    public const string MainTag = "MainCamera";

    private static readonly List<Camera> mEnabledCameras = [];
    private readonly List<IImageEffect> mEffects = [];
    private (Vector3 Position, Quaternion Rotation, Matrix View)? mView;

    /// <summary>The first enabled camera that is tagged <see cref="MainTag"/>.</summary>
    public static Camera? Main => mEnabledCameras.Find(static camera => camera.SceneObject.Tag == MainTag);
    public static IReadOnlyList<Camera> All => mEnabledCameras;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of an orthographic view.</summary>
    public float OrthographicSize { get; set; } = 5;

    /// <summary>Vertical, in degrees.</summary>
    public float FieldOfView { get; set; } = 60;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000;

    /// <summary>Cameras draw from the lowest depth to the highest.</summary>
    public float Depth { get; set; }
    public CameraClear Clear { get; set; }
    public Color BackgroundColor { get; set; } = Color.FromRgb(0x141B33);
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>For a small picture: models are drawn coarse, and without their outlines, which would be under a pixel.</summary>
    public bool IsLowDetail { get; set; }
    public Rect Viewport { get; set; } = Rect.Unit;
    public RenderTarget? Target { get; set; }

    /// <summary>A view and projection to cull by instead of the camera's own. Renderers cull by their bent bounds and need none.</summary>
    [Transient]
    public Matrix? CullingMatrix { get; set; }

    public DrawList DrawList { get; } = new();

    /// <summary>The viewport in logical pixels, or in the target's.</summary>
    public Rect PixelRect
    {
        get
        {
            var size = Target == null ? Screen.Size : new(Target.Width, Target.Height);
            return new(Vector2.Scale(Viewport.Min, size), Vector2.Scale(Viewport.Size, size));
        }
    }

    public float Aspect => PixelRect is { Height: > 0 } rect ? rect.Width / rect.Height : 1;

    /// <summary>World to view space, which looks along -z. The transform's scale is ignored.</summary>
    public Matrix View
    {
        get
        {
            // Each bar and label over the battle asks for it every frame, so it is worked out again only once the
            // camera has moved or turned.
            var (position, rotation) = (Transform.Position, Transform.Rotation);
            if (mView is not { } known || !known.Position.Equals(position) || !known.Rotation.Equals(rotation))
            {
                var view = Matrix.Scale(new(1, 1, -1)) * Matrix.Compose(position, rotation, Vector3.One).Inverse;
                mView = known = (position, rotation, view);
            }
            return known.View;
        }
    }
    public Matrix Projection =>
        Orthographic
            ? Matrix.Orthographic(
                -OrthographicSize * Aspect,
                OrthographicSize * Aspect,
                -OrthographicSize,
                OrthographicSize,
                Near,
                Far
            )
            : Matrix.Perspective(FieldOfView, Aspect, Near, Far);

    /// <summary>The pass being drawn; valid while the camera collects.</summary>
    public RenderPass CurrentPass { get; private set; }

    public bool Sees(int layer) => Layers.Contains(CullingMask, layer);

    /// <summary>x and y from 0 to 1 across the viewport; z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        var seen = View.TransformPoint(world);
        var projected = Projection.Project(seen);
        return new(projected.X / 2 + 0.5f, projected.Y / 2 + 0.5f, -seen.Z);
    }

    public Vector3 ViewportToWorld(Vector3 point)
    {
        var halfHeight = Orthographic ? OrthographicSize : point.Z * MathF.Tan(FieldOfView * MathEx.DegToRad / 2);
        return Transform.Position
            + Transform.Rotation
                * new Vector3((point.X * 2 - 1) * halfHeight * Aspect, (point.Y * 2 - 1) * halfHeight, point.Z);
    }

    public Vector3 WorldToScreen(Vector3 world)
    {
        var (point, rect) = (WorldToViewport(world), PixelRect);
        return new(rect.X + point.X * rect.Width, rect.Y + point.Y * rect.Height, point.Z);
    }

    public Vector3 ScreenToWorld(Vector3 point)
    {
        var rect = PixelRect;
        return ViewportToWorld(new((point.X - rect.X) / rect.Width, (point.Y - rect.Y) / rect.Height, point.Z));
    }

    public Ray ScreenToRay(Vector2 point)
    {
        var origin = ScreenToWorld(new(point.X, point.Y, 0));
        return new(
            origin,
            Orthographic ? Transform.Forward : (ScreenToWorld(new(point.X, point.Y, Far)) - origin).Normalized
        );
    }

    /// <summary>Takes over the settings and the place of another camera.</summary>
    public void CopyFrom(Camera other)
    {
        (Orthographic, OrthographicSize, FieldOfView, Near, Far) = (
            other.Orthographic,
            other.OrthographicSize,
            other.FieldOfView,
            other.Near,
            other.Far
        );
        (Depth, Clear, BackgroundColor, CullingMask, IsLowDetail) = (
            other.Depth,
            other.Clear,
            other.BackgroundColor,
            other.CullingMask,
            other.IsLowDetail
        );
        (Viewport, Target) = (other.Viewport, other.Target);
        (Transform.Position, Transform.Rotation) = (other.Transform.Position, other.Transform.Rotation);
    }

    /// <summary>Draws now, whether or not the camera is enabled.</summary>
    public void Render()
    {
        if (IsDestroyed || Target is { IsDestroyed: true })
        {
            return;
        }
        Notify(static listener => listener.OnPreCull());
        Notify(static listener => listener.OnPreRender());
        mEffects.Clear();
        SceneObject.GetComponents(mEffects);
        mEffects.RemoveAll(static effect => effect is Behaviour { IsActiveAndEnabled: false });
        var picture = mEffects.Count > 0 ? BorrowTarget() : null;
        if (picture is not null && Clear == CameraClear.DepthOnly && Target is not null)
        {
            Graphics.Blit(Target, picture);
        }
        CurrentPass = new()
        {
            Target = picture ?? Target,
            Viewport = Viewport,
            ClearColor = Clear == CameraClear.Color ? BackgroundColor : null,
            ViewProjection = Projection * View,
            CameraPosition = Transform.Position,
            CameraForward = Transform.Forward,
            IsWorld = Sees(Layers.Default) && !(Orthographic && Sees(Layers.Ui)),
            IsLowDetail = IsLowDetail,
        };
        Graphics.Draw(this, CurrentPass);
        Notify(static listener => listener.OnPostRender());
        for (var i = 0; picture is not null; i++)
        {
            var next = i + 1 < mEffects.Count ? BorrowTarget() : null;
            mEffects[i].OnImageEffect(picture, next ?? Target);
            RenderTarget.ReleaseTemporary(picture);
            picture = next;
        }
    }

    internal static void CollectEnabled(List<Camera> byDepth)
    {
        foreach (var camera in mEnabledCameras)
        {
            var index = byDepth.Count;
            while (index > 0 && byDepth[index - 1].Depth > camera.Depth)
            {
                index--;
            }
            byDepth.Insert(index, camera);
        }
    }

    protected override void OnEnabled() => mEnabledCameras.Add(this);

    protected override void OnDisabled() => mEnabledCameras.Remove(this);

    protected override void OnDestroyed() => DrawList.Release();

    private RenderTarget BorrowTarget()
    {
        var (width, height) = Target is null ? Graphics.Backend.ScreenPixels : (Target.Width, Target.Height);
        return RenderTarget.GetTemporary(width, height);
    }

    private void Notify(Action<ICameraListener> callback)
    {
        foreach (var component in SceneObject.Components)
        {
            if (component is ICameraListener listener and Behaviour { IsActiveAndEnabled: true })
            {
                EngineLog.Guard(callback, listener);
            }
        }
    }
}
