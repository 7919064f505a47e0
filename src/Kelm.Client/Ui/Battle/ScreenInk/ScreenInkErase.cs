/*
 * Gives each ink its own picture, material, mask texture and mask camera. AddInk builds these, and
 * a drag draws a short line with the shared brush and renders it through the camera of each active
 * ink, so that strokes gather in the masks. RemoveInk moves an ink to a second list, where
 * OnUpdate fades it and destroys it. Init must come first, because AddInk does nothing without the
 * UI camera, and Release destroys the inks of both lists.
 */
namespace Kelm.Game;

/// <summary>Draws the inks on the screen and lets a finger rub them away: each ink has a mask that strokes paint.</summary>
public sealed class ScreenInkErase : Behaviour, IPointerDown, IDrag, IPointerUp
{
    private const string ShaderName = "Brantle/UI/ScreenInkErase";
    private const string BrushLayer = "ink";
    private const string FadeoutProgress = "fadeoutProgress";
    private const int PixelsPerMaskTexel = 3;
    private const float BrushDepth = 10;

    public required LineRenderer lineBrush;
    public required Transform inkContainer;
    public required RawImage inkImgPrefab;

    /// <summary>In canvas units.</summary>
    public float brushWidth = 1;
    public float fadeoutDuration = 1;

    private readonly List<Ink> inks = [];
    private readonly List<Ink> fadeOuts = [];
    private Camera? uiCamera;
    /// <summary>
    /// Where the next piece of the stroke begins; null between strokes.
    /// </summary>
    private Vector3? pre_pos;
    private int? pointer_id;
    /// <summary>
    /// Shared by all inks: the factor of the ink added last sets the brush width for every one of
    /// them.
    /// </summary>
    private float eraseFactor = 1;

    public void Init(Camera? camera)
    {
        uiCamera = camera;
        lineBrush.SceneObject.Layer = Layers.FromName(BrushLayer);
    }

    public void AddInk(int id, Texture inkTex, float widthFactor)
    {
        if (uiCamera is null)
        {
            return;
        }

        eraseFactor = widthFactor;
        var camera = CreateMaskCamera(id, uiCamera);
        var shader = ShaderMgr.Instance.FindShader(ShaderName);
        if (shader is null)
        {
            SLogger.ErrorFormat("can not find shader Brantle/UI/ScreenInkErase");
        }

        // A missing shader is logged, and the picture is still drawn with the plain UI shader.
        var material = new Material(shader ?? Shader.Ui)
        {
            MainTexture = inkTex,
            RenderQueue = Material.TransparentQueue,
        };
        material.SetTexture("_BlitTex", camera.Target);
        // Computed once, so the mask camera must keep its place and size for as long as the ink
        // lives.
        material.SetMatrix("paintCameraVP", camera.Projection * camera.View);
        material.SetFloat(FadeoutProgress, 1);

        var picture = inkImgPrefab.SceneObject.Instantiate(inkContainer);
        var image = picture.GetOrAddComponent<RawImage>();
        (image.Texture, image.Material) = (inkTex, material);
        picture.SetActive(true);
        inks.Add(new(id, camera, picture, material));
    }

    public void RemoveInk(int id)
    {
        // An id that is unknown or already fading is ignored.
        if (inks.Find(ink => ink.Id == id) is not { } ink)
        {
            return;
        }

        inks.Remove(ink);
        ink.SecondsLeft = fadeoutDuration;
        // Strokes no longer reach the ink from here on, since OnDrag renders only the active list.
        fadeOuts.Add(ink);
    }

    public void Release()
    {
        foreach (var ink in inks.Concat(fadeOuts))
        {
            ink.Destroy();
        }

        inks.Clear();
        fadeOuts.Clear();
        (pointer_id, pre_pos) = (null, null);
    }

    public void OnPointerDown(PointerEvent pointer)
    {
        if (inks.Count == 0)
        {
            return;
        }

        pointer_id = pointer.PointerId;
        pre_pos ??= BrushPoint(pointer);
    }

    public void OnDrag(PointerEvent pointer)
    {
        // Drags of any pointer but the one that pressed last are ignored, as are those without a
        // starting point.
        if (inks.Count == 0 || pointer.PointerId != pointer_id || pre_pos is not { } from)
        {
            return;
        }

        var to = BrushPoint(pointer);
        // A line from the last point to this one leaves no gaps when the finger moves fast.
        lineBrush.SetPoints([from, to]);
        lineBrush.StartWidth = lineBrush.EndWidth = brushWidth * eraseFactor;

        // The brush exists only while the masks are painted, so no other camera ever sees it.
        lineBrush.SceneObject.SetActive(true);
        inks.ForEach(ink => ink.MaskCamera.Render());
        lineBrush.SceneObject.SetActive(false);
        pre_pos = to;
    }

    // Also when the last ink went in mid-stroke, or the next ink's first stroke would start from here.
    public void OnPointerUp(PointerEvent pointer)
    {
        if (pointer.PointerId == pointer_id)
        {
            (pointer_id, pre_pos) = (null, null);
        }
    }

    protected override void OnUpdate()
    {
        // Runs backwards because RemoveAt shifts the later entries, which have been handled by
        // then.
        for (var i = fadeOuts.Count - 1; i >= 0; i--)
        {
            var ink = fadeOuts[i];
            ink.SecondsLeft -= Time.Delta;
            ink.Material.SetFloat(FadeoutProgress, ink.SecondsLeft);
            if (ink.SecondsLeft > 0)
            {
                continue;
            }

            ink.Destroy();
            fadeOuts.RemoveAt(i);
        }
    }

    private Vector3 BrushPoint(PointerEvent pointer)
    {
        // The depth is fixed at 10, which lies within the mask camera's range of 5 to 1000 as that
        // camera stands at depth 0.
        var point = uiCamera?.ScreenToWorld(new(pointer.Position.X, pointer.Position.Y, 0)) ?? Vector3.Zero;
        return new(point.X, point.Y, BrushDepth);
    }

    private Camera CreateMaskCamera(int id, Camera screenCamera)
    {
        // A third of the screen each way is enough for a mask: 1920 by 1080 gives 640 by 360, a
        // ninth of the pixels.
        var mask = new RenderTarget(Screen.Width / PixelsPerMaskTexel, Screen.Height / PixelsPerMaskTexel)
        {
            Name = "screen_ink_rt",
        };
        // The camera clears only depth, so the colour has to start out empty here.
        mask.Clear(default);
        var holder = new SceneObject($"ink_camera{id}", inkContainer);
        // Inactive, so the camera draws only when OnDrag calls Render.
        holder.SetActive(false);
        var place = screenCamera.Transform.Position;
        holder.Transform.Position = new(place.X, place.Y, 0);
        // Clearing depth alone keeps earlier strokes in the mask, and the screen camera's position
        // and orthographic size make the mask cover the same area as the screen.
        var camera = holder.AddComponent<Camera>();
        (camera.Clear, camera.Near, camera.Far) = (CameraClear.DepthOnly, 5, 1000);
        (camera.Orthographic, camera.OrthographicSize) = (true, screenCamera.OrthographicSize);
        (camera.Target, camera.CullingMask) = (mask, Layers.Mask(BrushLayer));
        return camera;
    }

    /// <summary>
    /// Owns all that was made for one ink; SecondsLeft counts only once the ink is fading.
    /// </summary>
    private sealed record Ink(int Id, Camera MaskCamera, SceneObject Picture, Material Material)
    {
        public float SecondsLeft { get; set; }

        public void Destroy()
        {
            // The mask is reached through the camera, so it goes before the camera's object does.
            MaskCamera.Target?.Destroy();
            MaskCamera.SceneObject.Destroy();
            Picture.Destroy();
            Material.Destroy();
        }
    }
}
