namespace Kelm.Engine;

/// <summary>A renderer that builds its geometry anew for each camera, in world space.</summary>
public abstract class EffectRenderer : Renderer
{
    private readonly Mesh mMesh = new();

    protected EffectRenderer() => SharedMaterial = Material.DefaultEffect;

    /// <summary>The region of the material's texture that is shown.</summary>
    public Rect Uv { get; set; } = Rect.Unit;

    /// <summary>From 0, which covers what is behind, to 1, which only adds light.</summary>
    public float Glow { get; set; }

    /// <summary>Colours over a particle's life, or from the head of a line to its tail.</summary>
    public Color[] Colors { get; set; } = [];

    /// <summary>Opacity, spread like <see cref="Colors"/>.</summary>
    public float[] Alphas { get; set; } = [];

    protected sealed override void Collect(Camera camera, DrawList list, Material material)
    {
        mMesh.Clear();
        Build(camera, mMesh);
        list.Add(Command(camera, mMesh, material));
    }

    protected override void OnDestroyed() => mMesh.Destroy();

    private protected abstract void Build(Camera camera, Mesh mesh);

    private protected Color32 ColorAt(float t)
    {
        var color = Ramp.At(Colors, t);
        return color.WithAlpha(color.A * Ramp.At(Alphas, t));
    }

    private protected Vertex Corner(Vector3 position, float u, float v, Color32 color, float nearer = 0) =>
        new(position, new(Uv.X + u * Uv.Width, Uv.Y + v * Uv.Height), color) { Normal = new(Glow, nearer, 0) };
}
