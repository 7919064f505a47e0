namespace Kelm.Battle;

/// <summary>The result of a path search; its owner reuses it for the next one.</summary>
public sealed class NavPath
{
    /// <summary>The mesh that the path crosses; null when the search failed.</summary>
    public NavMesh? Mesh { get; internal set; }

    /// <summary>The region of the mesh that holds the whole path.</summary>
    public int Region { get; internal set; }

    /// <summary>Start, bends and end, on whole mesh points. A path that ends where it starts has one point.</summary>
    public List<Float3> Points { get; } = [];

    /// <summary>The position asked for as the start, which may be off the mesh.</summary>
    public Float3 RequestedStart { get; internal set; }

    public Float3 ExactStart { get; internal set; }

    public Float3 ExactEnd { get; internal set; }

    /// <summary>The triangle under the path's end, where the next search's end most often lies too.</summary>
    internal NavTriangle? EndTriangle { get; set; }
}
