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

    /// <summary>Rest pose to world for each bone; when set, <see cref="LocalToWorld"/> only places the shadow.</summary>
    public Matrix[]? Bones;

    /// <summary>Commands draw by this, then by render queue, then far to near, then in the order they were added.</summary>
    public int SortingOrder;

    /// <summary>Distance from the camera; left at 0 by canvases, whose own order must hold.</summary>
    public float Distance;
    public int Layer;

    /// <summary>Which of its shader's passes to draw.</summary>
    public int Pass;
}
