/*
 * Builds small art sources into bundles and checks what comes out: shapes, models with their baked
 * twins, meshes that drop and reread their data, effects over time, and the lines given for
 * mistakes. A test adds its YAML to the shared folder, Instantiate builds it and makes an object
 * of one prefab, and the headless host runs time forward where something must play. The
 * constructor sets a static hook that Dispose has to clear.
 */
using Kelm.Engine;

namespace Kelm.ContentBuild.Tests;

public sealed class ArtTests : IDisposable
{
    private readonly HeadlessHost mHost = new();
    /// <summary>
    /// Gives four materials, golden1.mat, red1.mat, alpha1.mat and frozen1.mat, one line of YAML
    /// each.
    /// </summary>
    private readonly SourceFolder mFolder = new SourceFolder()
        .With("palette.yaml", "gold: '#FFC531'")
        .With(
            "materials/common.yaml",
            string.Join(
                '\n',
                "golden red alpha frozen"
                    .Split()
                    .Select(look => $"/res/model/common/material/{look}1.mat: {{ shader: Kelm/Model }}")
            )
        );

    /// <summary>
    /// Lets names of components that have no type in this process be ignored. The hook is static
    /// and would reach into later tests if Dispose did not set it back to null.
    /// </summary>
    public ArtTests() => ComponentTypes.IsIgnored = name => ComponentTypes.Find(name) is null;

    /// <summary>
    /// The two prisms have the same triangle with its points in opposite orders, and mirroring
    /// turns the order of a face's corners round: in both cases the builder must still wind the
    /// faces outward.
    /// </summary>
    [Theory]
    [InlineData("ball: 1")]
    [InlineData("box: [1, 2, 3], mirror: true")]
    [InlineData("cone: [1, 2], flat: true, mirror: true")]
    [InlineData("capsule: 0.2, at: [-1, 1, 0], to: [1, -1, 0]")]
    [InlineData("prism: 1, points: [[-1, -1], [1, -1], [0, 1]]")]
    [InlineData("prism: 1, points: [[0, 1], [1, -1], [-1, -1]]")]
    [InlineData("cylinder: [1, 2], round: 0.5")]
    public void A_shapes_faces_and_normals_point_outward_also_when_coarse(string shape)
    {
        var (full, coarse) = (Build(isCoarse: false), Build(isCoarse: true));

        // The coarse mesh may be no heavier than the full one, but it must not be empty either.
        Assert.InRange(coarse.IndexCount, 1, full.IndexCount);
        foreach (var mesh in (Mesh[])[full, coarse])
        {
            Assert.All(mesh.Indices.ToArray().Select(index => mesh.Vertices[index]).Chunk(3), corners =>
            {
                // The cross product of two edges points to the side the winding faces. Corners
                // (1,0,0), (0,1,0) and (0,0,1) give (1,1,1), whose product with the first corner
                // is 1, so that face looks away from the origin. This works only for shapes that
                // lie around the origin, so a new row must too. A triangle without area gives 0
                // and fails.
                var face = Vector3.Cross(
                    corners[1].Position - corners[0].Position,
                    corners[2].Position - corners[0].Position
                );
                Assert.True(Vector3.Dot(face, corners[0].Position) > 0);
                // The stored normals need to agree with the face only in sum, which leaves room
                // for smooth shading across an edge.
                Assert.True(Vector3.Dot(face, corners[0].Normal + corners[1].Normal + corners[2].Normal) > 0);
            });
        }

        Mesh Build(bool isCoarse)
        {
            var builder = new ShapeBuilder(new(new(mFolder.Source))) { IsCoarse = isCoarse };
            builder.Add(YamlReader.Parse($"{{ {shape} }}", "shape"), Matrix.Identity);
            return builder.Mesh;
        }
    }

    [Fact]
    public void A_model_mirrors_its_limbs_and_its_baked_twin_poses_alike()
    {
        // A name with * makes a right and a left bone, the left with x negated. The clip turns the
        // arm by 0, 90 and 0 degrees over its 30 frames, so half a second brings it to 90. The
        // hand's offset (0, -1) then becomes (1, 0), which puts the right hand at (2, 1) and the
        // left at (-2, 1).
        mFolder.With(
            "models/imp.yaml",
            """
            baked: true
            bones:
              arm_*: { at: [1, 1, 0] }
              hand_*: { parent: arm_*, at: [0, -1, 0] }
            parts: { hand_*: { ball: 0.2, color: gold } }
            clips: { idle: { frames: 30, arm_*: { rz: [0, 90, 0] } } }
            """
        );
        var model = Instantiate("/res/model/imp/prefab/imp.prefab");
        mHost.RunFor(0.5);

        Assert.True(model.GetComponentInChildren<SkinnedMeshRenderer>()?.CoarseMesh?.IndexCount > 0);
        Assert.True(model.Transform.Find("root/arm_r/hand_r")?.Position is { X: > 1.99f, Y: > 0.99f });
        Assert.True(model.Transform.Find("root/arm_l/hand_l")?.Position is { X: < -1.99f, Y: > 0.99f });
        Assert.NotNull(mFolder.Read("/res/model/imp/material/imp_outline.mat"));
        var poses = Instantiate("/res/gpu_instance/model/imp/prefab/imp_frozen.prefab")
            .GetComponentInChildren<BakedMeshRenderer>()
            ?.Poses;
        Assert.NotNull(poses);
        // Frame 15 is the middle of the clip. (1, 0, 0) is where the right hand rests, one below
        // its arm at (1, 1, 0), and the baked pose must carry it to x = 2 like the live model.
        Assert.Equal(2, poses.Frame(15)[3].TransformPoint(new(1, 0, 0)).X, 0.01f);
    }

    [Fact]
    public void A_mesh_of_a_file_holds_its_data_only_between_a_read_and_the_gpus_copy()
    {
        mFolder.With(
            "models/imp.yaml",
            "bones: { arm: { at: [1, 1, 0] } }\nparts: { arm: { ball: 0.2, color: gold } }"
        );
        var mesh = Instantiate("/res/model/imp/prefab/imp.prefab").GetComponentInChildren<SkinnedMeshRenderer>()?.Mesh;
        Assert.NotNull(mesh);
        Assert.True(mesh.IsReleased);
        var (counts, bounds) = ((mesh.VertexCount, mesh.IndexCount), mesh.Bounds);
        // Asked again because reading the counts and bounds must not bring the data back.
        Assert.True(mesh.IsReleased);

        // Reading the vertices or indices of a released mesh loads them again; the counts taken
        // before show that the same data has returned.
        var (vertices, indices) = (mesh.Vertices.ToArray(), mesh.Indices.ToArray());
        Assert.Equal(counts, (vertices.Length, indices.Length));
        Assert.True(bounds.Min.Y < bounds.Max.Y && vertices.All(vertex => vertex.Position.Y <= bounds.Max.Y));
        mesh.ReleaseData();
        Assert.Equal((counts, bounds), ((mesh.VertexCount, mesh.IndexCount), mesh.Bounds));
        Assert.Equal(indices, mesh.Indices.ToArray());

        // A changed mesh, or one made in code, has no file to give its data again.
        var made = new Mesh();
        made.AddQuad(vertices[0], vertices[1], vertices[2], vertices[3]);
        // Editing one vertex is enough to make the file's copy out of date, so the release that
        // follows must keep the data.
        mesh.EditVertices()[0].Position = Vector3.Zero;
        mesh.ReleaseData();
        made.ReleaseData();
        Assert.False(mesh.IsReleased || made.IsReleased);
    }

    [Fact]
    public void An_effects_parts_show_between_their_delay_and_the_end_of_their_life()
    {
        mFolder.With(
            "effects/a.yaml",
            "pop: { children: [{ delay: 0.5, children: [{ decal: ring, life: 0.5, alpha: 1 }, { particles: star, burst: 4 }] }] }"
        );
        var effect = Instantiate("/res/effect/prefab/a/pop.prefab");

        // The parts live from 0.5 to 1 second. The looks come at 0.4, 0.8 and 1.2, so they find
        // nothing, then the decal and its 4 particles, then nothing.
        foreach (var shown in (int[])[0, 1, 0])
        {
            mHost.RunFor(0.4);
            Assert.Equal(shown, effect.GetComponentInChildren<MeshRenderer>()?.Tint.A);
            Assert.Equal(shown * 4, effect.GetComponentInChildren<ParticleSystem>()?.ParticleCount);
        }
    }

    /// <summary>
    /// Each text has its mistake on its second line, which the test expects in the report. In the
    /// third row the file's name is at fault: "tres" brings a second "res" into the path of a baked
    /// model.
    /// </summary>
    [Theory]
    [InlineData("models/a.yaml", "parts:\n  tail: { ball: 1 }", "there is no bone tail")]
    [InlineData("models/a.yaml", "parts:\n  root: { ball: 0 }", "a size must be above 0")]
    [InlineData("models/tres.yaml", "parts: { root: { ball: 1 } }\nbaked: true", "may hold \"res\" only once")]
    [InlineData(
        "clips/a.yaml",
        "- { path: /res/a.anim, frames: 9,\n  .: { x: { 0.5: 1, 0.2: 0 } } }",
        "order of their times"
    )]
    [InlineData("effects/a.yaml", "a:\n  children: [{ sprite: blob }]", "'blob' is not a picture's path")]
    [InlineData("effects/a.yaml", "a:\n  children: [{ decal: ring, burst: 3 }]", "unknown field 'burst'")]
    [InlineData("materials/a.yaml", "/res/a.mat:\n  { shader: Kelm/Model, _Shine: 1 }", "has no value _Shine")]
    public void A_mistake_is_reported_at_its_line(string file, string text, string message)
    {
        // Exactly one report is expected: a mistake must not draw others after it.
        var mistake = Assert.Single(mFolder.With(file, text).Build());
        Assert.StartsWith($"{file}:2: ", mistake);
        Assert.Contains(message, mistake);
    }

    public void Dispose()
    {
        ComponentTypes.IsIgnored = null;
        mHost.Dispose();
        mFolder.Dispose();
    }

    /// <summary>
    /// Builds the folder as it stands, so sources must be added before the call. The list opens all
    /// bundles before the first load, as a prefab may use assets from another one. Single throws
    /// unless exactly one bundle holds the path.
    /// </summary>
    private SceneObject Instantiate(string path)
    {
        Assert.Empty(mFolder.Build());
        var bundles = Directory
            .GetFiles(mFolder.Output, "*.ab", SearchOption.AllDirectories)
            .Select(Bundle.Open)
            .ToList();
        return bundles
            .Select(bundle => bundle?.LoadAsset<SceneObject>(path))
            .OfType<SceneObject>()
            .Single()
            .Instantiate();
    }
}
