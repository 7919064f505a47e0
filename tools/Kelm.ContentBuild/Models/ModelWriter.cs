/*
 * Writes everything that one path of a model needs, with asset names derived from that path less
 * its extension. Write is the entry: scenery is handed to Scenery and ends there, while other
 * models get mesh files, two materials, a file per clip and a template that holds the skinned mesh
 * beside the tree of bones. A model marked as baked also gets its clips sampled into one file of
 * matrices, shared by a plain template and one for each look. All templates pass through
 * WriteTemplate, which adds the source's own components, layer and children.
 */
using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>Writes a model's template with its mesh, clips and materials, and its baked variants.</summary>
internal sealed class ModelWriter(BuildContext context, MapNode source, ModelSource model, string path)
{
    private const string Extension = ".prefab";
    private const string BodyName = "mesh";
    private const string BakedFolder = "res/gpu_instance";
    private const float DefaultOutline = 0.03f;

    /// <summary>The templates that stand in for a baked model under a status, by suffix.</summary>
    private static readonly string[] BakedLooks = ["golden", "red", "alpha", "frozen"];

    private readonly Location mAt = source.At;
    private readonly string mStem = path[..^Extension.Length];

    public void Write()
    {
        if (source.Bool("scenery"))
        {
            WriteTemplate(path, MapNode.Of(mAt), Scenery.Write(context, mStem, model.Mesh, mAt));
            // Returning here means that clips, outline and "baked" have no effect on scenery.
            return;
        }
        context.Assets.Add(MeshPath, MeshFile.Write(model.Mesh), mAt);
        if (model.CoarseMesh is { } coarse)
        {
            context.Assets.Add(CoarseMeshPath, MeshFile.Write(coarse), mAt);
        }
        var material = WriteMaterials();
        var clips = model.Clips.ConvertAll(clip => ClipReader.Add(context, $"{mStem}_{clip.Name}.anim", clip, mAt));
        // Both lists follow the order of model.Bones, because the mesh's vertices refer to bones
        // by that index.
        var skin = Renderer(material)
            .Merge(
                MapNode.Of(
                    mAt,
                    ("Bones", mAt.List(model.Bones.Select(bone => bone.Path))),
                    ("RestPositions", mAt.List(model.Bones.Select(bone => mAt.List(bone.Rest))))
                )
            );
        WriteTemplate(
            path,
            MapNode.Of(mAt, (nameof(Animator), MapNode.Of(mAt, ("Clips", mAt.List(clips))))),
            [MapNode.Of(mAt, ("name", BodyName), (nameof(SkinnedMeshRenderer), skin)), BoneNode(model.Bones[0])]
        );
        if (source.Bool("baked"))
        {
            WriteBaked(material);
        }
    }

    private string MeshPath => $"{mStem}.mesh";
    private string CoarseMeshPath => $"{mStem}_coarse.mesh";

    private MapNode Renderer(string material)
    {
        var (min, max) = model.Mesh.Bounds;
        // Unless given, the shadow follows the narrower side of the footprint: a mesh 1 by 2 on
        // the ground gets 0.62.
        var shadow = source.Float("shadow", MathF.Min(max.X - min.X, max.Z - min.Z) * 0.62f);
        var renderer = MapNode.Of(mAt, ("Mesh", MeshPath), ("SharedMaterial", material), ("ShadowRadius", shadow));
        return model.CoarseMesh is null ? renderer : renderer.Merge(MapNode.Of(mAt, ("CoarseMesh", CoarseMeshPath)));
    }

    /// <summary>
    /// Nests the bones as their paths describe, so positions are offsets from the parent. The
    /// recursion ends at bones without children.
    /// </summary>
    private MapNode BoneNode(Bone bone) =>
        MapNode.Of(
            mAt,
            ("name", bone.Name),
            ("at", mAt.List(bone.Offset)),
            ("children", mAt.List(model.Bones.Where(child => child.Parent == bone).Select(BoneNode)))
        );

    // The game finds the outlined twin by the material's name, in a folder beside "prefab".
    private string WriteMaterials()
    {
        // "/res/model/a/prefab/a" gives "/res/model/a/material/a.mat". Without a "prefab" folder,
        // "material" goes beside the template.
        var folder = mStem.LastIndexOf("prefab/") is var at and >= 0
            ? mStem[..at]
            : mStem[..(mStem.LastIndexOf('/') + 1)];
        var stem = $"{folder}material/{Path.GetFileName(mStem)}";
        var material = MapNode.Of(
            mAt,
            ("shader", Shader.Model.Name),
            ("_OutlineWidth", source.Float("outline", DefaultOutline))
        );
        MaterialStep.Add(context, $"{stem}.mat", material);
        MaterialStep.Add(context, $"{stem}_outline.mat", material);
        return $"{stem}.mat";
    }

    private void WriteBaked(string material)
    {
        // Replace below changes each "res" it meets, even inside a word, so
        // "/res/model/forest/..." is refused too.
        if (path.AsSpan().Count("res") != 1)
        {
            throw source["baked"].Fail($"the path of a baked model may hold \"res\" only once: {path}");
        }
        var stem = mStem.Replace("res", BakedFolder);
        var matrices = new List<Matrix>();
        // ConvertAll runs at once, so the matrices of all clips are in the list before the next
        // line writes it.
        var clips = model.Clips.ConvertAll(clip => Bake(clip, matrices));
        context.Assets.Add($"{stem}.poses", MeshFile.Write(new BakedPoses(model.Bones.Count, [.. matrices])), mAt);
        var player = MapNode.Of(
            mAt,
            (
                "GpuAnimationRender",
                MapNode.Of(
                    mAt,
                    ("ClipArr", mAt.List(clips)),
                    ("MRArr", mAt.List([BodyName])),
                    ("ShadowMRArr", mAt.List<Node>([]))
                )
            )
        );
        WriteVariant("", material);
        foreach (var look in BakedLooks)
        {
            WriteVariant($"_{look}", $"/res/model/common/material/{look}1.mat");
        }

        // A baked template has no bone nodes and no Animator: the mesh reads its poses from the
        // shared file.
        void WriteVariant(string suffix, string look) =>
            WriteTemplate(
                stem + suffix + Extension,
                player,
                [
                    MapNode.Of(
                        mAt,
                        ("name", BodyName),
                        (nameof(BakedMeshRenderer), Renderer(look).Merge(MapNode.Of(mAt, ("Poses", $"{stem}.poses"))))
                    ),
                ]
            );
    }

    private MapNode Bake(AnimationClip clip, List<Matrix> matrices)
    {
        // The list holds one matrix per bone per frame, clip after clip: with 20 bones and 600
        // matrices so far, this clip starts at frame 30.
        var first = matrices.Count / model.Bones.Count;
        // Even a clip of no length gets one frame, its only pose.
        var frames = Math.Max(MathEx.RoundToInt(clip.Length * ClipReader.FrameRate), 1);
        // The last frame of a clip that ends is its final pose, because it stays on screen.
        var step = clip.Length / (clip.Loop ? frames : Math.Max(frames - 1, 1));
        // With 10 frames over one second, a loop samples 0 to 0.9, since second 1 would repeat
        // frame 0; a clip that ends samples 0 to 1 in steps of a ninth.
        for (var frame = 0; frame < frames; frame++)
        {
            matrices.AddRange(model.Pose(clip, frame * step));
        }
        return MapNode.Of(
            mAt,
            ("ClipName", clip.Name),
            ("StartFrame", first),
            ("FrameCount", frames),
            ("FrameRate", ClipReader.FrameRate),
            ("IsLoop", clip.Loop),
            ("clipLength", (float)frames / ClipReader.FrameRate),
            ("frameFuration", 1f / ClipReader.FrameRate),
            ("OriginArr0", mAt.List(new int[frames]))
        );
    }

    private void WriteTemplate(string target, MapNode components, IEnumerable<Node> children) =>
        TemplateWriter.Add(
            context,
            target,
            components
                .Merge(source.Components())
                .Merge(source.Pick("layer"))
                .With("children", mAt.List(children.Concat(source.List("children")))),
            isUi: false
        );
}
