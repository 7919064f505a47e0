namespace Kelm.Engine;

/// <summary>Runs the UI within the frame loop: input early in the frame, layout at its end.</summary>
public static class UiSystem
{
    private static readonly List<Canvas> mCanvases = [];
    private static PointerDispatcher mPointers = new();

    static UiSystem()
    {
        FrameLoop.Subscribe(FramePhase.Input, DispatchInput);
        FrameLoop.Subscribe(FramePhase.Layout, LayOut);
        FrameLoop.Subscribe(FramePhase.Layout, UiAtlas.DestroyRetired);
        Screen.Resized += LayOut;
        FrameLoop.Resetting += () =>
        {
            mPointers = new();
            UiAtlas.Release();
        };
    }

    /// <summary>
    /// Says which scene now stands in place of another, such as the lobby or a battle: the atlas of glyphs and corners
    /// takes the size that scene needed when it last stood, and each canvas keeps no more storage for its quads than
    /// its next frame fills, nor each camera for its merged effects.
    /// </summary>
    public static void SceneStands(string scene)
    {
        UiAtlas.SceneStands(scene);
        UiBatcher.SceneStands();
        EffectBatcher.SceneStands();
    }

    /// <summary>The topmost graphic that catches touches at a point of the screen.</summary>
    public static Graphic? HitTest(Vector2 screenPoint)
    {
        var test = new HitTest(screenPoint);
        foreach (var canvas in mCanvases)
        {
            if (canvas.IsRoot)
            {
                test.Search(canvas);
            }
        }
        return test.Found;
    }

    /// <summary>Creates a UI camera and a root canvas that it draws, named as the client expects them.</summary>
    public static Canvas CreateRoot(Transform? parent = null)
    {
        const float reach = 100_000;
        var camera = new SceneObject("ui_camera", parent).AddComponent<Camera>();
        (camera.Orthographic, camera.OrthographicSize) = (true, Screen.LongSide / 2f);
        (camera.Near, camera.Far, camera.Depth) = (-reach, reach, 10);
        (camera.Clear, camera.CullingMask) = (CameraClear.DepthOnly, Layers.UiMask);

        var root = new SceneObject("Canvas", typeof(RectTransform), parent) { Layer = Layers.Ui };
        root.AddComponent<CanvasScaler>();
        var canvas = root.AddComponent<Canvas>();
        canvas.Camera = camera;
        return canvas;
    }

    internal static void Add(Canvas canvas) => mCanvases.Add(canvas);

    internal static void Remove(Canvas canvas) => mCanvases.Remove(canvas);

    private static void DispatchInput()
    {
        for (var i = 0; i < Input.Events.Count; i++)
        {
            var input = Input.Events[i];
            if (input.Kind is InputEventKind.KeyDown or InputEventKind.Text)
            {
                InputField.Focused?.Receive(input);
            }
            else if (input.Kind != InputEventKind.KeyUp)
            {
                mPointers.Dispatch(input);
            }
        }
    }

    private static void LayOut()
    {
        for (var i = 0; i < mCanvases.Count; i++)
        {
            if (mCanvases[i] is not { IsRoot: true } canvas)
            {
                continue;
            }

            canvas.FitScreen();
            UiLayout.Rebuild(canvas.RectTransform);
        }
    }
}
