namespace Kelm.Engine;

/// <summary>Knows everything that can be drawn, and draws the cameras once a frame.</summary>
public static class Graphics
{
    private static readonly List<IDrawSource> mSources = [];
    private static readonly List<Camera> mFrameCameras = [];
    private static readonly Material mCopy = new(Shader.Ui) { Blend = BlendMode.Opaque };
    private static readonly Mesh mFullScreen = FullScreenQuad();

    /// <summary>Raised before a camera collects its list, also when it is rendered on demand.</summary>
    public static event Action<Camera>? Collecting;

    /// <summary>The host sets it; a tool may wrap it.</summary>
    public static IGraphicsBackend Backend { get; set; } = new NullGraphicsBackend();

    /// <summary>From 0 to 2; the lowest draws no ground shadows.</summary>
    public static int QualityLevel { get; set; } = 1;

    /// <summary>Off, frames are not drawn at all: for fast-forwarding.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The commands submitted since the last frame began to be drawn.</summary>
    public static int CommandCount { get; private set; }

    /// <summary>How many frames have been drawn, counted as each begins to be.</summary>
    public static int DrawnFrames { get; private set; }

    public static void Add(IDrawSource source) => mSources.Add(source);

    public static void Remove(IDrawSource source)
    {
        if (mSources.LastIndexOf(source) is var index and >= 0)
        {
            mSources.RemoveAt(index);
        }
    }

    /// <summary>Draws a texture over the whole of a target, or of the screen for null.</summary>
    public static void Blit(Texture? source, RenderTarget? destination, Material? material = null, int pass = 0)
    {
        if (destination is { IsDestroyed: true })
        {
            return;
        }
        Backend.Submit(
            new RenderPass { Target = destination },
            [new(mFullScreen, material ?? mCopy) { Texture = source, Pass = pass }]
        );
    }

    /// <summary>The screen as it was last drawn, in device pixels.</summary>
    public static Texture CaptureScreen() => Backend.ReadPixels(null);

    internal static void RenderFrame()
    {
        if (!Enabled)
        {
            return;
        }
        DrawnFrames++;
        CommandCount = 0;
        mFrameCameras.Clear();
        Camera.CollectEnabled(mFrameCameras);
        Backend.Submit(new RenderPass { ClearColor = Color.Black }, []);
        foreach (var camera in mFrameCameras)
        {
            if (camera.IsActiveAndEnabled)
            {
                EngineLog.Guard(static c => c.Render(), camera);
            }
        }
    }

    internal static void Draw(Camera camera, in RenderPass pass)
    {
        EngineLog.Guard(Collecting, camera);
        camera.DrawList.Clear();
        camera.DrawList.OmitsOutlines = pass.IsLowDetail;
        for (var i = 0; i < mSources.Count; i++)
        {
            var source = mSources[i];
            try
            {
                source.Collect(camera, camera.DrawList);
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception, source);
            }
        }
        camera.DrawList.Sort();
        CommandCount += camera.DrawList.Commands.Length;
        Backend.Submit(pass, camera.DrawList.Commands);
    }

    private static Mesh FullScreenQuad()
    {
        var mesh = new Mesh();
        mesh.AddQuad(Corner(0, 0), Corner(0, 1), Corner(1, 1), Corner(1, 0));
        return mesh;

        static Vertex Corner(float u, float v) => new(new(u * 2 - 1, v * 2 - 1, 0), new(u, v), Color32.White);
    }
}
