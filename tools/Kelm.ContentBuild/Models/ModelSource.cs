/*
 * Reads one model's source in a fixed order: bones, then parts, then clips, since parts and clips
 * look up bones by name. Parts are placed at their bone's rest position and gathered into one
 * mesh, and for anything but scenery a second time into a coarse mesh. ModelWriter then writes the
 * result out and calls Pose to sample clips for baking. Bones refer to each other by their index
 * in the list, so its order must not change once it is built.
 */
using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>A model's source, read into bones, one mesh and clips.</summary>
internal sealed class ModelSource
{
    /// <summary>
    /// A clip loops by its name alone; a clip called anything else plays once and ends.
    /// </summary>
    private static readonly string[] LoopingClips = ["idle", "run", "stun", "spin", "float"];

    public ModelSource(MapNode source, Palette palette)
    {
        Bones.Add(new(0, "root", null, Vector3.Zero));
        foreach (var (name, bone) in Section(source, "bones"))
        {
            AddBone(name, bone.AsMap().Only("parent", "at"));
        }
        if (Bones.Count > SkinnedMeshRenderer.MaxBones)
        {
            throw source["bones"].Fail($"a model has at most {SkinnedMeshRenderer.MaxBones} bones");
        }
        var isScenery = source.Bool("scenery");
        var shapes = new ShapeBuilder(palette) { IsScenery = isScenery };
        var coarse = isScenery ? null : new ShapeBuilder(palette) { IsCoarse = true };
        foreach (var (group, parts) in Section(source, "parts"))
        {
            AddParts(shapes, group, parts);
            if (coarse is not null)
            {
                AddParts(coarse, group, parts);
            }
        }
        Mesh = shapes.Mesh.IndexCount > 0 ? shapes.Mesh : throw source.Fail("this model has no parts");
        CoarseMesh = coarse?.Mesh;
        var reader = new ClipReader(palette, name => Find(name).Target);
        // False sorts before true and the sort is stable, so "run", "idle", "hit" become "idle",
        // "run", "hit".
        Clips =
        [
            .. Section(source, "clips")
                .Select(clip => reader.Read(clip.Key.Text, clip.Value.AsMap(), LoopingClips.Contains(clip.Key.Text)))
                .OrderBy(clip => clip.Name != "idle"),
        ];
    }

    /// <summary>Parents come before their children.</summary>
    public List<Bone> Bones { get; } = [];
    public Mesh Mesh { get; }

    /// <summary>The same shapes with fewer facets, for when the model is small on screen; none for scenery.</summary>
    public Mesh? CoarseMesh { get; }

    /// <summary>"idle" first, since the first one plays by itself.</summary>
    public List<AnimationClip> Clips { get; }

    /// <summary>For each bone, the matrix from the mesh at rest to a clip's pose.</summary>
    public IEnumerable<Matrix> Pose(AnimationClip clip, float time)
    {
        // Each parent's matrix must be filled in before its children read it, which the order of
        // Bones guarantees.
        var posed = new Matrix[Bones.Count];
        foreach (var bone in Bones)
        {
            var local = Matrix.Compose(
                Value("position", bone.Offset),
                Quaternion.Euler(Value("rotation", Vector3.Zero)),
                Value("scale", Vector3.One)
            );
            posed[bone.Index] = bone.Parent is null ? local : posed[bone.Parent.Index] * local;
            // Vertices are stored in model space, so they are first moved back by the bone's rest
            // position and then posed.
            yield return posed[bone.Index] * Matrix.Translate(-bone.Rest);

            Vector3 Value(string property, Vector3 rest) =>
                clip.Tracks.FindLast(track => track.Path == bone.Path && track.Property == property)?.Evaluate(time).Xyz
                ?? rest;
        }
    }

    /// <summary>"none" drops an entry that a piece brought.</summary>
    private static IEnumerable<(ScalarNode Key, Node Value)> Section(MapNode source, string key) =>
        source.Find(key)?.AsMap().Entries.Where(entry => entry.Value is not ScalarNode { Text: "none" }) ?? [];

    private Bone Find(ScalarNode name) =>
        Bones.Find(bone => bone.Name == name.Text)
        ?? throw name.Fail($"there is no bone {name} (there are {string.Join(", ", Bones.Select(bone => bone.Name))})");

    private void AddBone(ScalarNode key, MapNode bone)
    {
        // With "hand_*" on "arm_*", hand_r takes the first parent, arm_r, and hand_l the last,
        // arm_l. A plain parent is the only entry, so both hands share it.
        var parents = ArtNodes.Sides(bone.Text("parent", "root"));
        foreach (var (name, mirrored) in ArtNodes.Sides(key.Text))
        {
            var parent = Find(new(bone.At, parents[mirrored ? ^1 : 0].Name));
            // Only the offset from the parent is mirrored: (0.3, 1, 0) on the root puts the left
            // twin at (-0.3, 1, 0).
            var rest = parent.Rest + Vector3.Scale(bone.Position(), new(mirrored ? -1 : 1, 1, 1));
            if (Bones.Exists(other => other.Name == name))
            {
                throw key.Fail($"there is already a bone {name}");
            }
            Bones.Add(new(Bones.Count, name, parent, rest));
        }
    }

    private void AddParts(ShapeBuilder shapes, ScalarNode group, Node parts)
    {
        // Text after a dot only keeps the keys apart: "head" and "head.hat" both add to the bone
        // "head".
        foreach (var (name, mirrored) in ArtNodes.Sides(group.Text.Split('.')[0]))
        {
            var bone = Find(group with { Text = name });
            shapes.Bone = bone.Index;
            foreach (var part in parts.OneOrMany())
            {
                // The mirror applies first, in the bone's own space, and the move to the rest
                // position second; swapped, the part would land on the other side.
                shapes.Add(part, Matrix.Translate(bone.Rest) * (mirrored ? ShapeBuilder.MirrorX : Matrix.Identity));
            }
        }
    }
}
