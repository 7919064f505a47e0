using System.Runtime.InteropServices;

namespace Kelm.Engine;

/// <summary>Indexed triangles, clockwise seen from the front. It keeps its storage when cleared and refilled.</summary>
public sealed class Mesh : GraphicsResource
{
    private readonly List<Vertex> mVertices = [];
    private readonly List<int> mIndices = [];
    private int mBoundsVersion = -1;

    public ReadOnlySpan<Vertex> Vertices => CollectionsMarshal.AsSpan(mVertices);
    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(mIndices);
    public int VertexCount => mVertices.Count;
    public int IndexCount => mIndices.Count;

    /// <summary>Grows with every change.</summary>
    public int Version { get; private set; }

    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (mBoundsVersion == Version)
            {
                return field;
            }
            mBoundsVersion = Version;
            var min = VertexCount > 0 ? mVertices[0].Position : default;
            var max = min;
            foreach (ref readonly var vertex in Vertices)
            {
                min = Vector3.Min(min, vertex.Position);
                max = Vector3.Max(max, vertex.Position);
            }
            return field = (min, max);
        }
    }

    public void Clear()
    {
        mVertices.Clear();
        mIndices.Clear();
        Version++;
    }

    public int AddVertex(in Vertex vertex)
    {
        mVertices.Add(vertex);
        Version++;
        return mVertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        mIndices.Add(a);
        mIndices.Add(b);
        mIndices.Add(c);
        Version++;
    }

    /// <summary>Adds four corners given in order around the quad.</summary>
    public void AddQuad(in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        var first = AddVertex(a);
        mVertices.Add(b);
        mVertices.Add(c);
        mVertices.Add(d);
        AddTriangle(first, first + 1, first + 2);
        AddTriangle(first, first + 2, first + 3);
    }

    /// <summary>Adds geometry whose indices count from its own first vertex.</summary>
    public void Append(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices)
    {
        foreach (var index in indices)
        {
            mIndices.Add(mVertices.Count + index);
        }
        mVertices.AddRange(vertices);
        Version++;
    }

    public Span<Vertex> EditVertices()
    {
        Version++;
        return CollectionsMarshal.AsSpan(mVertices);
    }
}
