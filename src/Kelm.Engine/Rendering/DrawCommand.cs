namespace Kelm.Engine;

/// <summary>One draw call as plain data.</summary>
public struct DrawCommand(Mesh mesh, Material material)
{
    public Mesh Mesh = mesh;
    public Material Material = material;
    public int FirstIndex;
    public int IndexCount = mesh.IndexCount;
    public Matrix LocalToWorld = Matrix.Identity;

    /// <summary>Takes the place of the material's main texture.</summary>
    public Texture? Texture;

    /// <summary>Values that take the place of the material's.</summary>
    public PropertyBlock? Properties;

    /// <summary>Multiplies the material's colour.</summary>
    public Color Tint = Color.White;

    /// <summary>Nothing is drawn outside this rectangle of the world's x-y plane.</summary>
    public Rect? Clip;

    /// <summary>Rest pose to world for each bone; when set, <see cref="LocalToWorld"/> is only the origin.</summary>
    public Matrix[]? Bones;

    /// <summary>Commands draw by this, then by render queue, then far to near, then in the order they were added.</summary>
    public int SortingOrder;

    /// <summary>Distance from the camera; left at 0 by canvases, whose own order must hold.</summary>
    public float Distance;
    public int Layer;

    /// <summary>Which of its shader's passes to draw.</summary>
    public int Pass;

    /// <summary>Leaves out the outline that the material asks for.</summary>
    public bool OmitsOutline;

    /// <summary>
    /// Drawn by a canvas, which counts how small it draws <see cref="Texture"/> on the screen
    /// (<see cref="Engine.Texture.LevelsUnseenOnScreen"/>).
    /// </summary>
    public bool IsCanvas;

    private static readonly ShaderProperty mAlpha = "_Alpha";
    private static readonly ShaderProperty mFade = "_Fade";
    private static readonly ShaderProperty mOutlineWidth = "_OutlineWidth";

    /// <summary>True when an opaque material is made see-through for now.</summary>
    public readonly bool IsFaded =>
        Material.Shader.Kind is ShaderKind.Model or ShaderKind.Scenery
        && (Tint.A * GetVector(ShaderProperty.Color).W * GetVector(mAlpha).X < 1 || GetVector(mFade).X > 0);

    public readonly bool HasOutline =>
        !OmitsOutline && Material.Shader.Kind == ShaderKind.Model && GetVector(mOutlineWidth).X > 0;

    /// <summary>How often the triangles are drawn: once more for an outline, and for the depth of a faded solid.</summary>
    public readonly int DrawCalls => 1 + (HasOutline ? 1 : 0) + (IsFaded ? 1 : 0);

    /// <summary>A shader value from the first that has it: the overrides, the material, its shader, the globals.</summary>
    public readonly Vector4 GetVector(ShaderProperty name) =>
        Properties is not null && Properties.TryGetVector(name, out var value)
        || Material.TryGetVector(name, out value)
        || Material.Shader.Defaults.TryGetVector(name, out value)
            ? value
            : Shader.Globals.GetVector(name);

    public readonly Texture? GetTexture(ShaderProperty name) =>
        (name == ShaderProperty.MainTex ? Texture.OrNull() : null)
        ?? Properties?.GetTexture(name)
        ?? Material.GetTexture(name)
        ?? Shader.Globals.GetTexture(name);
}
