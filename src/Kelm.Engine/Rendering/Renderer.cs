namespace Kelm.Engine;

/// <summary>A component that draws geometry with one material.</summary>
public abstract class Renderer : Behaviour, IDrawSource
{
    private Material? mInstance;

    public Material? SharedMaterial { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>Multiplies the material's colour; clips animate it without making a material instance.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>This renderer's own copy of its material, made on the first request.</summary>
    [Transient]
    public Material? Material
    {
        get
        {
            if (SharedMaterial is not null && !ReferenceEquals(SharedMaterial, mInstance))
            {
                SharedMaterial = mInstance = new(SharedMaterial) { Name = $"{SharedMaterial.Name} (Instance)" };
            }
            return SharedMaterial;
        }
        set => SharedMaterial = value;
    }

    private protected PropertyBlock? Properties { get; private set; }

    /// <summary>Copies values that override the material's for this renderer; null removes them.</summary>
    public void SetPropertyBlock(PropertyBlock? block)
    {
        if (block is null)
        {
            Properties = null;
        }
        else
        {
            (Properties ??= new()).CopyFrom(block);
        }
    }

    public void GetPropertyBlock(PropertyBlock block)
    {
        if (Properties is null)
        {
            block.Clear();
        }
        else
        {
            block.CopyFrom(Properties);
        }
    }

    void IDrawSource.Collect(Camera camera, DrawList list)
    {
        if (camera.Sees(SceneObject.Layer) && SharedMaterial is { } material && Tint.A > 0)
        {
            Collect(camera, list, material);
        }
    }

    protected abstract void Collect(Camera camera, DrawList list, Material material);

    /// <summary>A command for a mesh in world space, with this renderer's order, tint and values.</summary>
    protected DrawCommand Command(Camera camera, Mesh mesh, Material material) =>
        new(mesh, material)
        {
            Properties = Properties,
            Tint = Tint,
            SortingOrder = SortingOrder,
            Layer = SceneObject.Layer,
            // Opaque things go near to far, which saves shading; in the UI, the hierarchy's own order holds.
            Distance = camera.CurrentPass.IsWorld
                ? Vector3.Distance(camera.CurrentPass.CameraPosition, Transform.Position)
                    * (material.Blend == BlendMode.Opaque ? -1 : 1)
                : 0,
        };

    protected override void OnEnabled() => Graphics.Add(this);

    protected override void OnDisabled() => Graphics.Remove(this);
}
