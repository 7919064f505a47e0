/*
 * Keeps a mesh's vertices and indices in GPU buffers and draws ranges of them. Draw compares the
 * version last uploaded with the mesh's own and calls Upload only when they differ; Upload calls
 * Allocate when the data outgrows the buffers, then overwrites them from the start. The CPU array
 * for narrowed indices is shared by all instances, so uploads must not run at the same time.
 */
using Raylib_cs;

namespace Kelm.Engine.Raylib;

/// <summary>The buffers of a mesh. They only ever grow.</summary>
internal sealed unsafe class GpuMesh(GlBackend backend) : GpuObject(backend)
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private static ushort[] mShortIndices = [];
    private uint mArray;
    private uint mVertexBuffer;
    private uint mIndexBuffer;
    private int mVertexCapacity;
    private int mIndexCapacity;
    /// <summary>
    /// Starts below zero to mean that nothing has been uploaded yet, which Upload also reads to
    /// tell a first upload from a change.
    /// </summary>
    private int mVersion = -1;
    private bool mIndexed;

    public void Draw(Mesh mesh, int firstIndex, int count)
    {
        if (mVersion != mesh.Version)
        {
            Upload(mesh);
        }
        Rlgl.EnableVertexArray(mArray);
        if (mIndexed)
        {
            Rlgl.DrawVertexArrayElements(firstIndex, count, null);
        }
        else
        {
            // The same range serves here, because Unindexed writes one vertex for each index, in
            // index order.
            Rlgl.DrawVertexArray(firstIndex, count);
        }
    }

    public override void Free()
    {
        if (mArray == 0)
        {
            return;
        }
        Rlgl.UnloadVertexArray(mArray);
        Rlgl.UnloadVertexBuffer(mVertexBuffer);
        Rlgl.UnloadVertexBuffer(mIndexBuffer);
    }

    private void Upload(Mesh mesh)
    {
        // Must be read before the next line overwrites the version.
        var changes = mVersion >= 0;
        mVersion = mesh.Version;
        // The library draws 16-bit indices only, so a larger mesh is written out triangle by triangle.
        mIndexed = mesh.VertexCount <= ushort.MaxValue;
        var vertices = mIndexed ? mesh.Vertices : Unindexed(mesh);
        var indices = mIndexed ? mesh.Indices : [];
        if (vertices.Length > mVertexCapacity || indices.Length > mIndexCapacity)
        {
            Allocate(vertices.Length, indices.Length, changes);
        }
        if (mShortIndices.Length < indices.Length)
        {
            mShortIndices = new ushort[indices.Length * 2];
        }
        for (var i = 0; i < indices.Length; i++)
        {
            mShortIndices[i] = (ushort)indices[i];
        }
        // OpenGL keeps the index buffer binding in the vertex array, so this mesh's array must be
        // bound before its indices are sent.
        Rlgl.EnableVertexArray(mArray);
        fixed (Vertex* data = vertices)
        {
            Rlgl.UpdateVertexBuffer(mVertexBuffer, data, vertices.Length * sizeof(Vertex), 0);
        }
        fixed (ushort* data = mShortIndices)
        {
            Rlgl.UpdateVertexBufferElements(mIndexBuffer, data, indices.Length * sizeof(ushort), 0);
        }
        // The buffers hold it all now, so a mesh that its file can give again need not.
        mesh.ReleaseData();
    }

    // Apart from the upload, so that the upload of every other mesh does not make a closure.
    private static Vertex[] Unindexed(Mesh mesh) =>
        mesh.Indices.ToArray().Select(index => mesh.Vertices[index]).ToArray();

    private void Allocate(int vertexCount, int indexCount, bool changes)
    {
        Free();
        // A first upload gets an exact fit; a mesh that has changed gets double, so growing to 150
        // vertices reserves 300 and further growth up to that needs no new buffers.
        var room = changes ? 2 : 1;
        (mVertexCapacity, mIndexCapacity) = (vertexCount * room, indexCount * room);
        mArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(mArray);
        mVertexBuffer = Rlgl.LoadVertexBuffer(null, mVertexCapacity * sizeof(Vertex), changes);
        mIndexBuffer = Rlgl.LoadVertexBufferElement(null, mIndexCapacity * sizeof(ushort), changes);
        // Must follow the field order of Vertex: the offsets come to 0, 12, 20, 24 and 36, ending
        // at 40 bytes.
        ReadOnlySpan<(int Count, int Type)> layout =
        [
            (3, GlFloat),
            (2, GlFloat),
            (4, GlUnsignedByte),
            (3, GlFloat),
            (1, GlFloat),
        ];
        var offset = 0;
        for (var i = 0; i < layout.Length; i++)
        {
            var (count, type) = layout[i];
            // The byte attribute is normalized, so 255 reaches the shader as 1.0.
            Rlgl.SetVertexAttribute((uint)i, count, type, type == GlUnsignedByte, sizeof(Vertex), offset);
            Rlgl.EnableVertexAttribute((uint)i);
            offset += count * (type == GlFloat ? sizeof(float) : 1);
        }
    }
}
