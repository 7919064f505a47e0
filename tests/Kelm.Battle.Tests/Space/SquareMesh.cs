/*
 * Turns rows of text into a nav-mesh: it fills the mesh data, serialises it for NavMesh.Load and
 * makes the result the active mesh. The active mesh is static and stays until something replaces
 * or clears it.
 */
using Google.Protobuf;
using Kelm.Navigation;

namespace Kelm.Battle.Tests;

/// <summary>Nav-meshes drawn as text.</summary>
internal static class SquareMesh
{
    public static readonly string[] Maze =
    [
        "..........",
        ".###.###..",
        ".#.....#..",
        ".#.###.#.#",
        "...#.#....",
        "##.#.####.",
        "...#......",
        ".###.##.#.",
        ".....##...",
        "..#.......",
    ];

    /// <summary>Activates a mesh of unit squares, the first row at z = 0: # is a hole and a digit the ground under that wall.</summary>
    public static NavMesh Use(string[] rows, int jitter = 0)
    {
        // A row of n squares has n + 1 vertices. The seed is fixed, so the same rows and jitter
        // give the same mesh.
        var (data, stride, random) = (new NavMeshData(), rows[0].Length + 1, new Random(3));
        for (var vertex = 0; vertex < stride * (rows.Length + 1); vertex++)
        {
            data.X.Add(vertex % stride * 1000 + random.Next(-jitter, jitter));
            data.Z.Add(vertex / stride * 1000 + random.Next(-jitter, jitter));
        }
        foreach (var (z, row) in rows.Index())
        {
            foreach (var (x, cell) in row.Index().Where(square => square.Item != '#'))
            {
                // With five squares a row the stride is 6, so the square at x = 2, z = 1 has
                // corner 8 and the triangles 8, 9, 15 and 8, 14, 15, which share its diagonal.
                var corner = z * stride + x;
                int[] walls = cell == '.' ? [] : [cell - '0'];
                foreach (var side in new[] { 1, stride })
                {
                    data.Triangles.Add(
                        new NavTriangleData
                        {
                            A = corner,
                            B = corner + side,
                            C = corner + stride + 1,
                            WallIds = { walls },
                        }
                    );
                }
            }
        }
        return NavMesh.Active = NavMesh.Load(data.ToByteArray());
    }
}
