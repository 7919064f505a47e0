/*
 * Builds the mesh parts of an effect and the animators of its parts. MeshPart makes the geometry,
 * bakes texture region, colour and glow into the vertices and stores a mesh asset named by the
 * part's stem. Motion then turns keys such as "grow" and "spin", together with "anim", into a clip
 * for the part's own node. One colour is baked here and several are animated there, so the two
 * must agree on which kinds are flat.
 */
using Kelm.Engine;

namespace Kelm.ContentBuild;

internal sealed partial class EffectWriter
{
    private const string SolidMaterial = "/res/model/common/material/solid.mat";
    private const int DecalCells = 6;
    private const int SheetCells = 64;
    private const int RoundSegments = 32;

    private MapNode MeshPart(EffectPart part, string kind)
    {
        var source = part.Source.OnlyBesideComponents([kind, .. PartKeys, .. LookKeys, "width"]);
        var size = source.Find("size")?.AsVector2() ?? Vector2.One;
        var white = EffectAtlas.Region(new ScalarNode(source.At, "white"));
        // Each kind yields a mesh, a material and the region that its coordinates are scaled into.
        // Arcs and "mesh" shapes need no picture, so they land on the middle of the atlas's white
        // cell: an arc by coordinates of 0.5, a "mesh" by a region of size zero. A sheet names its
        // material itself.
        var (mesh, (material, uv)) = kind switch
        {
            "decal" => (Primitives.Grid(size, DecalCells), Look(part, source[kind])),
            "sheet" => (Primitives.Grid(size, SheetCells), (source[kind].AsText(), Rect.Unit)),
            "arc" => (
                Arc(source[kind].AsFloat(), size.X / 2, source.Float("width", size.X / 5)),
                (EffectAtlas.MaterialPath, white)
            ),
            "sector" => (Disc(size.X), (SectorMaterial(part), Rect.Unit)),
            _ => (
                Shapes(source, kind),
                kind == "solid"
                    ? (SolidMaterial, default)
                    : (EffectAtlas.MaterialPath, new Rect(white.Center, Vector2.Zero))
            ),
        };
        var isFlat = kind is not ("mesh" or "solid");
        // A single colour tints the vertices. Several are left to MeshChannels, and none leaves
        // white.
        var color = isFlat && source.List("color") is [var only] ? only.AsColor(context.Palette) : Color.White;
        foreach (ref var vertex in mesh.EditVertices())
        {
            vertex.Uv = uv.Min + Vector2.Scale(vertex.Uv, uv.Size);
            // For flat kinds the normal's X carries the glow. "mesh" and "solid" keep the normals
            // and colours that ShapeBuilder gave them.
            if (isFlat)
            {
                (vertex.Color, vertex.Normal) = (vertex.Color * color, new(source.Float("glow", DefaultGlow), 0, 0));
            }
        }
        context.Assets.Add($"{part.Stem}.mesh", MeshFile.Write(mesh), source.At);
        Enlist("Renderers", part.Path);
        return MapNode.Of(
            source.At,
            (nameof(MeshRenderer.Mesh), $"{part.Stem}.mesh"),
            (nameof(Renderer.SharedMaterial), material)
        );
    }

    private Mesh Shapes(MapNode source, string kind)
    {
        // Glow is handed over for "mesh" alone; "solid" gets null.
        var shapes = new ShapeBuilder(context.Palette)
        {
            EffectGlow = kind == "mesh" ? source.Float("glow", DefaultGlow) : null,
        };
        shapes.Add(
            source.Pick("color").With("children", source[kind]),
            Matrix.Scale(source.Find("size")?.AsVector3() ?? Vector3.One)
        );
        return shapes.Mesh;
    }

    private string SectorMaterial(EffectPart part)
    {
        // The angle is a material property, so each sector part gets a material of its own.
        MaterialStep.Add(
            context,
            $"{part.Stem}.mat",
            MapNode.Of(part.Source.At, ("shader", Shader.Sector.Name), ("_Angle", part.Source["sector"]))
        );
        return $"{part.Stem}.mat";
    }

    /// <summary>A level crescent around +z, sharp at its rim and at the end that leads when it turns about y.</summary>
    private static Mesh Arc(float degrees, float radius, float width) =>
        Primitives.Sheet(new(), RoundSegments, 2, (u, v) =>
        {
            var (sin, cos) = MathF.SinCos((u - 0.5f) * degrees * MathEx.DegToRad);
            // The rim (v = 1) stays on the radius while the inner edge draws in by width times a
            // sine that is 0 at both ends. Squaring u moves the widest place from the middle to u
            // ≈ 0.71, toward the leading end.
            var reach = radius - (1 - v) * width * MathF.Sin(MathF.PI * u * u);
            return new(
                new Vector3(sin, 0, cos) * reach,
                new(0.5f, 0.5f),
                Color.White.WithAlpha(MathEx.Clamp01(u * 2) * MathEx.Clamp01(v * 1.7f))
            );
        });

    /// <summary>A level disc that grows denser toward its rim.</summary>
    private static Mesh Disc(float diameter)
    {
        (float Reach, float Alpha)[] rings = [(0, 0.3f), (0.7f, 0.4f), (0.94f, 0.55f), (0.95f, 1), (1, 1)];
        // Rings at 0.94 and 0.95 lie close together, so opacity jumps there from 0.55 to 1 and
        // draws a clear border line.
        return Primitives.Sheet(new(), RoundSegments * 2, rings.Length - 1, (u, v) =>
        {
            // One row of vertices falls on each ring, so v times 4 is the ring's index; rounding
            // removes the float error.
            var (reach, alpha) = rings[MathEx.RoundToInt(v * (rings.Length - 1))];
            var (sin, cos) = MathF.SinCos(u * MathF.Tau);
            var spoke = new Vector2(sin, cos) * (reach / 2);
            return new(
                new Vector3(spoke.X, 0, spoke.Y) * diameter,
                spoke + Vector2.One / 2,
                Color.White.WithAlpha(alpha)
            );
        });
    }

    /// <summary>The animator of a part that moves, fades or ends; null for one that just stands there.</summary>
    private MapNode? Motion(EffectPart part)
    {
        var (source, at) = (part.Source, part.Source.At);
        var isMesh = part.Kind is "decal" or "sheet" or "arc" or "sector" or "mesh" or "solid";
        // A mesh that neither loops nor has "hold" must vanish when its life is over.
        var ends = isMesh && !part.Loops && !source.Bool("hold");
        var life = source.Find("life")?.AsVector2().Y ?? (part.Loops ? 1 : DefaultLife);
        // "anim" is merged last, so its channels replace those made from the part's keys.
        var channels = (isMesh ? MeshChannels(part, life, ends) : MapNode.Of(at)).Merge(
            source.Find("anim")?.AsMap() ?? MapNode.Of(at)
        );
        if (channels.Entries.Count == 0)
        {
            return null;
        }
        var frames = Math.Max(MathEx.RoundToInt(life * ClipReader.FrameRate), 1);
        var target = new ClipTarget("", source.Position(), source.Angles(), source.Scale());
        // A wait inside a looping clip would come back every round, so loops have none. Otherwise
        // the tracks are shifted below: delay 0.2 and life 0.5 give a clip of about 0.7 whose keys
        // start at 0.2.
        var delay = part.Loops ? 0 : part.Delay;
        var clip = new AnimationClip
        {
            Name = "play",
            Length = delay + (float)frames / ClipReader.FrameRate,
            Loop = part.Loops,
            Tracks = [.. new ClipReader(context.Palette, _ => target).Tracks(target, channels, frames, part.Loops)],
        };
        clip.Tracks.ForEach(track => track.Times = [.. track.Times.Select(time => time + delay)]);
        if (isMesh && clip.Tracks.Find(track => track.Property == "alpha") is { } alpha)
        {
            HideOutside(alpha, before: delay > 0, after: ends);
        }
        Enlist("Animators", part.Path);
        return MapNode.Of(
            at,
            (nameof(Animator.Clips), at.List([ClipReader.Add(context, $"{part.Stem}.anim", clip, at)]))
        );
    }

    private static MapNode MeshChannels(EffectPart part, float life, bool ends)
    {
        var source = part.Source;
        var at = source.At;
        var channels = source.Pick("alpha");
        // HideOutside needs an alpha track to work on, so one is made for a part that ends or
        // starts late. Ending parts hold and then fade; a solid stays at 1 until it is cut off.
        if (!source.Has("alpha") && (ends || (part.Delay > 0 && !part.Loops)))
        {
            channels = channels.With("alpha", at.List<int>(ends && part.Kind != "solid" ? [1, 1, 0] : [1]));
        }
        if (source.Find("grow") is { } grow)
        {
            channels = channels.With("s", grow);
        }
        if (source.Find("spin") is { } spin)
        {
            // Spin is in degrees per second: 90 over a life of 0.5 turns the part by 45.
            channels = channels.With("ry", at.List([0, spin.AsFloat() * life]));
        }
        // The colour goes first, since writing it would undo the alpha.
        if (part.Kind is not ("mesh" or "solid") && source.List("color").Count > 1)
        {
            channels = source.Pick("color").Merge(channels);
        }
        // The count is checked first, because "ease" by itself would give a still part an
        // animator. An "ease" inside "anim" still wins, as Motion merges it later.
        return channels.Entries.Count > 0 && !part.Loops
            ? channels.With("ease", new ScalarNode(at, source.Has("anim") ? "smooth" : "linear"))
            : channels;
    }

    /// <summary>
    /// Adds steep steps to 0 around the visible time. With a delay of 0.2, a key of 0 goes in at
    /// 0.199. At an end of 0.5, the last value moves to 0.498 and 0 follows at 0.499, so the part
    /// is hidden before the clip stops. Times and values must stay equally long.
    /// </summary>
    private static void HideOutside(AnimationTrack alpha, bool before, bool after)
    {
        const float Instant = 0.001f;
        if (before)
        {
            (alpha.Times, alpha.Values) = ([alpha.Times[0] - Instant, .. alpha.Times], [0, .. alpha.Values]);
        }
        if (after)
        {
            (alpha.Times, alpha.Values) = (
                [.. alpha.Times[..^1], alpha.Times[^1] - 2 * Instant, alpha.Times[^1] - Instant],
                [.. alpha.Values, 0]
            );
        }
    }
}
