namespace Kelm.Engine;

/// <summary>The one vertex layout of the engine.</summary>
public struct Vertex(Vector3 position, Vector2 uv, Color32 color)
{
    public Vector3 Position = position;
    public Vector2 Uv = uv;
    public Color32 Color = color;
    public Vector3 Normal;

    /// <summary>The index of the one bone that carries the vertex.</summary>
    public float Bone;
}
