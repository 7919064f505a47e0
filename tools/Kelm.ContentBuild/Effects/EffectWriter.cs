/*
 * Writes one effect as a template, along with the meshes, materials and clips that its parts need.
 * Write walks the tree of parts depth first through Parts and Part, which hand each part to the
 * method for its kind and to Motion. On the way the parts fill the fields below: members for the
 * script, targets for clips, a running number and the line flag. States and Script read those
 * fields, so they must come after the parts, and Script after States. The state belongs to one
 * path, so a writer serves for a single Write.
 */
using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>Turns an effect's parts into a template, with the script through which the game plays it.</summary>
internal sealed partial class EffectWriter(BuildContext context, string path)
{
    private const float UiUnits = 100;
    private const float DefaultLife = 0.5f;
    private const float DefaultGlow = 0.1f;
    private const int LinePoints = 8;

    /// <summary>
    /// The first of these that a part has as a key is its kind. A part with none is a group that
    /// merely holds children.
    /// </summary>
    private static readonly string[] Kinds =
    [
        "particles",
        "sprite",
        "decal",
        "sheet",
        "arc",
        "sector",
        "mesh",
        "solid",
        "trail",
        "line",
    ];
    private static readonly string[] NodeKeys = ["name", "at", "rotation", "scale", "active", "layer"];
    private static readonly string[] PartKeys = [.. NodeKeys, "children", "loop", "delay", "life", "anim", "hold"];
    private static readonly string[] LookKeys = ["color", "alpha", "glow", "size", "grow", "spin"];

    private readonly string mStem = Path.ChangeExtension(path, null);
    /// <summary>
    /// Node paths by the script member that lists them, filled by Enlist and written out by Script.
    /// </summary>
    private readonly Dictionary<string, List<string>> mMembers = [];
    /// <summary>
    /// Parts by plain name, so that a clip can name a part without its path. When a name occurs
    /// twice, the first part keeps it.
    /// </summary>
    private readonly Dictionary<string, ClipTarget> mTargets = [];
    private int mPartCount;
    private bool mHasLine;

    public void Write(MapNode effect)
    {
        effect.OnlyBesideComponents([.. NodeKeys, "children", "loop", "ui", "clips", "script"]);
        var at = effect.At;
        var root = effect.Pick("name", "layer", "active");
        // The game places and scales the root itself, so the effect's own placement needs a node below it.
        var frame = effect.Pick("at", "rotation", "scale");
        // Scale is multiplied by 100 for the interface, so 2 becomes 200. Setting it also means
        // that a UI effect has a frame node even when its source gives no placement.
        if (effect.Bool("ui"))
        {
            (root, frame) = (
                root.Merge(MapNode.Of(at, ("layer", "UI"))),
                frame.With("scale", at.List(frame.Scale() * UiUnits))
            );
        }
        // The frame goes through Part like any group: it takes number 0, and the paths of the
        // parts below it begin with "frame/".
        var parts =
            frame.Entries.Count == 0
                ? effect.List("children")
                : [frame.Merge(MapNode.Of(at, ("name", "frame"), ("children", at.List(effect.List("children")))))];
        // Must run before States and Script, which use what the parts have recorded.
        root = root.With("children", Parts(at, parts, "", effect.Bool("loop"), 0));
        if (effect.Find("clips") is { } clips)
        {
            root = root.With(nameof(Animator), States(clips.AsMap()));
        }
        if (effect.Bool("script", true))
        {
            root = root.Merge(Script(at));
        }
        // The effect's own components are merged last, over the animator and script made here.
        TemplateWriter.Add(context, path, root.Merge(effect.Components()), isUi: false);
    }

    private ListNode Parts(Location at, IEnumerable<Node> parts, string parentPath, bool loops, float delay)
    {
        var nodes = new List<MapNode>();
        foreach (var part in parts)
        {
            // Each part has its own guard, so one that fails is left out and its siblings are
            // still checked.
            context.Guard(() => nodes.Add(Part(part.AsMap(), parentPath, loops, delay)));
        }
        return at.List(nodes);
    }

    private MapNode Part(MapNode source, string parentPath, bool outerLoops, float outerDelay)
    {
        var kind = Kinds.FirstOrDefault(source.Has);
        // The number is read here and raised below in the stem, so name and assets agree: an
        // unnamed sprite numbered 3 is "sprite3" with assets on "_3". Delays add up: 0.2 outside
        // and 0.3 here give 0.5. Loop is inherited unless the part sets it.
        var name = source.Text("name", $"{kind ?? "group"}{mPartCount}");
        var part = new EffectPart(
            source,
            kind,
            parentPath + name,
            $"{mStem}_{mPartCount++}",
            source.Bool("loop", outerLoops),
            outerDelay + source.Float("delay", 0)
        );
        mTargets.TryAdd(name, new(part.Path, source.Position(), source.Angles(), source.Scale()));
        var node = source.Pick(NodeKeys).Merge(MapNode.Of(source.At, ("name", name)));
        if (kind is null)
        {
            // The other kinds check their keys in their own methods, since each allows a different
            // set.
            source.OnlyBesideComponents(PartKeys);
        }
        node = kind switch
        {
            null => node,
            "particles" or "sprite" => node.With(nameof(ParticleSystem), Particles(part, kind)),
            "trail" or "line" => node.With(
                kind == "trail" ? nameof(TrailRenderer) : nameof(LineRenderer),
                Ribbon(part, kind)
            ),
            _ => node.With(nameof(MeshRenderer), MeshPart(part, kind)),
        };
        if (Motion(part) is { } animator)
        {
            node = node.With(nameof(Animator), animator);
        }
        // Children come last, so they take later numbers than their parent; they inherit its path,
        // loop and summed delay.
        return node.Merge(source.Components())
            .With("children", Parts(source.At, source.List("children"), part.Path + "/", part.Loops, part.Delay));
    }

    private MapNode States(MapNode clips)
    {
        // Clips name parts, and the target supplies the path and the placement at rest. An unknown
        // name fails at its own place in the source.
        var reader = new ClipReader(context.Palette, name =>
            mTargets.TryGetValue(name.Text, out var target) ? target : throw name.Fail($"there is no part named {name}")
        );
        // The animator sits on the root, which the script's list calls ".".
        Enlist("Animators", ".");
        return MapNode.Of(
            clips.At,
            (
                "Clips",
                clips.At.List(
                    clips.Entries.Select(clip =>
                        ClipReader.Add(
                            context,
                            $"{mStem}_{clip.Key}.anim",
                            reader.Read(clip.Key.Text, clip.Value.AsMap(), loops: false),
                            clip.Key.At
                        )
                    )
                )
            )
        );
    }

    // Delays are in the emitters and clips themselves, so everything is one part that starts at once.
    private MapNode Script(Location at)
    {
        var play = MapNode.Of(at, [.. mMembers.Select(list => (list.Key, (object)at.List(list.Value)))]);
        var script = MapNode.Of(at, ("Effects", at.List([play])));
        // The line component goes on the root too, hence the "." by which the script refers to it.
        return mHasLine
            ? MapNode.Of(
                at,
                ("EffectScript", script.Merge(MapNode.Of(at, ("EffectLine", ".")))),
                ("EffectLine", MapNode.Of(at, ("PointCount", LinePoints)))
            )
            : MapNode.Of(at, ("EffectScript", script));
    }

    private void Enlist(string list, string nodePath)
    {
        mMembers.TryAdd(list, []);
        mMembers[list].Add(nodePath);
    }

    /// <summary>A shape of the shared atlas, or a picture that has a texture of its own.</summary>
    private (string Material, Rect Uv) Look(EffectPart part, Node picture)
    {
        // A leading slash marks a picture's path. It gets a material for this part and the whole
        // texture; any other text must be the name of an atlas shape, or Region fails.
        if (!picture.AsText().StartsWith('/'))
        {
            return (EffectAtlas.MaterialPath, EffectAtlas.Region(picture));
        }
        MaterialStep.Add(
            context,
            $"{part.Stem}.mat",
            MapNode.Of(picture.At, ("shader", Shader.Effect.Name), ("_MainTex", picture))
        );
        return ($"{part.Stem}.mat", Rect.Unit);
    }
}
