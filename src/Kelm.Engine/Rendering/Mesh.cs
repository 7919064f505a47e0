using System.Runtime.InteropServices;

namespace Kelm.Engine;

/// <summary>
/// Indexed triangles, clockwise seen from the front. It keeps its storage when cleared and refilled. A mesh of a file
/// holds its vertices and indices only while they are wanted: it reads them from the file when they are asked for,
/// and lets them go once the GPU has a copy.
/// </summary>
public sealed class Mesh : GraphicsResource
{
    private readonly List<Vertex> mVertices = [];
    private readonly List<int> mIndices = [];
    private int mBoundsVersion = -1;
    private (Vector3 Min, Vector3 Max) mBounds;
    private Action<List<Vertex>, List<int>>? mSource;
    private (int Vertices, int Indices)? mReleased;

    public ReadOnlySpan<Vertex> Vertices => CollectionsMarshal.AsSpan(Restored().mVertices);
    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(Restored().mIndices);
    public int VertexCount => mReleased?.Vertices ?? mVertices.Count;
    public int IndexCount => mReleased?.Indices ?? mIndices.Count;

    /// <summary>Whether the vertices and indices are let go until they are next read.</summary>
    public bool IsReleased => mReleased is not null;

    /// <summary>Grows with every change.</summary>
    public int Version { get; private set; }

    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (mBoundsVersion != Version)
            {
                (mBounds, mBoundsVersion) = (BoundsOf(Vertices), Version);
            }
            return mBounds;
        }
    }

    /// <summary>
    /// A mesh of a file that holds nothing until its vertices and indices are asked for, when <paramref name="read"/>
    /// adds them to the lists it is given; it leaves them empty when it cannot, having said why.
    /// </summary>
    internal static Mesh OfFile(
        string name,
        ReadOnlySpan<Vertex> vertices,
        int indexCount,
        Action<List<Vertex>, List<int>> read
    ) =>
        new()
        {
            Name = name,
            mSource = read,
            mReleased = (vertices.Length, indexCount),
            mBounds = BoundsOf(vertices),
            mBoundsVersion = 0,
        };

    public void Clear()
    {
        Edited();
        mVertices.Clear();
        mIndices.Clear();
        Version++;
    }

    public int AddVertex(in Vertex vertex)
    {
        Edited();
        mVertices.Add(vertex);
        Version++;
        return mVertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Edited();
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
        Edited();
        var (offset, start) = (mVertices.Count, mIndices.Count);
        CollectionsMarshal.SetCount(mIndices, start + indices.Length);
        var added = CollectionsMarshal.AsSpan(mIndices)[start..];
        for (var i = 0; i < indices.Length; i++)
        {
            added[i] = offset + indices[i];
        }
        mVertices.AddRange(vertices);
        Version++;
    }

    /// <summary>Lets go of the storage kept beyond what the mesh holds now, as after a larger filling.</summary>
    public void TrimExcess()
    {
        mVertices.TrimExcess();
        mIndices.TrimExcess();
    }

    public Span<Vertex> EditVertices()
    {
        Edited();
        Version++;
        return CollectionsMarshal.AsSpan(mVertices);
    }

    /// <summary>
    /// For the backend, once it holds a copy: a mesh of a file that nobody has changed lets its vertices and indices go,
    /// since the file can give them again. Its counts and bounds stay.
    /// </summary>
    public void ReleaseData()
    {
        if (mSource is null || mReleased is not null)
        {
            return;
        }
        _ = Bounds;
        mReleased = (mVertices.Count, mIndices.Count);
        mVertices.Clear();
        mVertices.Capacity = 0;
        mIndices.Clear();
        mIndices.Capacity = 0;
    }

    // What was read back stays until the GPU takes a new copy, which it does only of a changed mesh.
    private Mesh Restored()
    {
        if (mReleased is not null)
        {
            mReleased = null;
            mSource?.Invoke(mVertices, mIndices);
        }
        return this;
    }

    private static (Vector3 Min, Vector3 Max) BoundsOf(ReadOnlySpan<Vertex> vertices)
    {
        var min = vertices.IsEmpty ? default : vertices[0].Position;
        var max = min;
        foreach (ref readonly var vertex in vertices)
        {
            min = Vector3.Min(min, vertex.Position);
            max = Vector3.Max(max, vertex.Position);
        }
        return (min, max);
    }

    // A changed mesh is no longer the file's.
    private void Edited()
    {
        Restored();
        mSource = null;
    }
}
