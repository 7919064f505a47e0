using System.Runtime.InteropServices;

namespace Kelm.Engine;

/// <summary>The file formats of meshes and of baked poses: counted arrays as they lie in memory.</summary>
public static class MeshFile
{
    public static byte[] Write(Mesh mesh) => [.. Counted(mesh.Vertices), .. Counted(mesh.Indices)];

    public static byte[] Write(BakedPoses poses) =>
        [.. BitConverter.GetBytes(poses.BoneCount), .. Counted<Matrix>(poses.Matrices)];

    internal static Mesh ReadMesh(AssetFile file)
    {
        using var reader = file.OpenReader();
        var (vertices, indices) = (ReadCounted<Vertex>(reader), ReadCounted<int>(reader));
        if (indices.Any(index => (uint)index >= vertices.Length))
        {
            throw new InvalidDataException("a triangle names a vertex that is not there");
        }
        var mesh = new Mesh { Name = file.Name };
        mesh.Append(vertices, indices);
        return mesh;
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
