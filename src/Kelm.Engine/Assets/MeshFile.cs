using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelm.Engine;

/// <summary>The file formats of meshes and of baked poses: counted arrays as they lie in memory.</summary>
public static class MeshFile
{
    public static byte[] Write(Mesh mesh) => [.. Counted(mesh.Vertices), .. Counted(mesh.Indices)];

    public static byte[] Write(BakedPoses poses) =>
        [.. BitConverter.GetBytes(poses.BoneCount), .. Counted<Matrix>(poses.Matrices)];

    /// <summary>
    /// Reads the mesh's size and bounds now and its vertices and indices when they are wanted, from the bundle's file:
    /// a mesh that is shown only from afar may never be drawn, and one that is drawn need not keep them.
    /// </summary>
    internal static Mesh ReadMesh(AssetFile file)
    {
        var vertices = Contents(file.Bytes.Span, out var indices);
        var (bundle, path) = (file.Bundle, file.Path);
        return Mesh.OfFile(file.Name, vertices, indices.Length, (vertexList, indexList) =>
        {
            if (bundle.Lend(path) is not { } bytes)
            {
                return;
            }
            try
            {
                vertexList.AddRange(Contents(bytes.Span, out var again));
                indexList.AddRange(again);
            }
            finally
            {
                Bundle.GiveBack(bytes);
            }
        });
    }

    private static ReadOnlySpan<Vertex> Contents(ReadOnlySpan<byte> bytes, out ReadOnlySpan<int> indices)
    {
        var vertices = Counted<Vertex>(ref bytes);
        indices = Counted<int>(ref bytes);
        foreach (var index in indices)
        {
            if ((uint)index >= vertices.Length)
            {
                throw new InvalidDataException("a triangle names a vertex that is not there");
            }
        }
        return vertices;
    }

    private static ReadOnlySpan<T> Counted<T>(scoped ref ReadOnlySpan<byte> bytes)
        where T : unmanaged
    {
        var count = bytes.Length >= sizeof(int) ? BitConverter.ToInt32(bytes) : -1;
        var length = (long)count * Unsafe.SizeOf<T>();
        if (count < 0 || length > bytes.Length - sizeof(int))
        {
            throw new InvalidDataException("it is cut short");
        }
        var items = MemoryMarshal.Cast<byte, T>(bytes.Slice(sizeof(int), (int)length));
        bytes = bytes[(sizeof(int) + (int)length)..];
        return items;
    }

    internal static BakedPoses ReadPoses(AssetFile file)
    {
        using var reader = file.OpenReader();
        return new(reader.ReadInt32(), ReadCounted<Matrix>(reader)) { Name = file.Name };
    }

    internal static byte[] Counted<T>(ReadOnlySpan<T> items)
        where T : unmanaged => [.. BitConverter.GetBytes(items.Length), .. MemoryMarshal.AsBytes(items)];

    internal static T[] ReadCounted<T>(BinaryReader reader)
        where T : unmanaged
    {
        var count = reader.ReadInt32();
        var items =
            count <= reader.BaseStream.Length ? new T[count] : throw new InvalidDataException("it is cut short");
        reader.BaseStream.ReadExactly(MemoryMarshal.AsBytes(items.AsSpan()));
        return items;
    }
}
