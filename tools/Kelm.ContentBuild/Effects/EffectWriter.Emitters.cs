/*
 * Writes the components of the parts that emit or draw ribbons: particle systems, single sprites,
 * trails and lines. Part picks Particles or Ribbon by the part's kind. Each checks the keys, fills
 * in defaults, enlists the node for the script and lays its own members over the look that
 * Colouring makes. Loop and delay come from the EffectPart, which holds the inherited values, and
 * not from the source's own keys.
 */
using Kelm.Engine;

namespace Kelm.ContentBuild;

internal sealed partial class EffectWriter
{
    /// <summary>The keys that are simply other names for a particle system's members.</summary>
    private static readonly (string Key, string Member)[] EmitterKeys =
    [
        ("burst", nameof(ParticleSystem.Burst)),
        ("rate", nameof(ParticleSystem.Rate)),
        ("duration", nameof(ParticleSystem.Duration)),
        ("life", nameof(ParticleSystem.Lifetime)),
        ("speed", nameof(ParticleSystem.Speed)),
        ("size", nameof(ParticleSystem.Size)),
        ("from", nameof(ParticleSystem.Shape)),
        ("radius", nameof(ParticleSystem.Radius)),
        ("box", nameof(ParticleSystem.BoxSize)),
        ("spread", nameof(ParticleSystem.Spread)),
        ("gravity", nameof(ParticleSystem.Gravity)),
        ("drag", nameof(ParticleSystem.Drag)),
        ("spin", nameof(ParticleSystem.Spin)),
        ("orbit", nameof(ParticleSystem.Orbit)),
        ("face", nameof(ParticleSystem.Facing)),
        ("stretch", nameof(ParticleSystem.Stretch)),
        ("world", nameof(ParticleSystem.WorldSpace)),
        ("tumble", nameof(ParticleSystem.RandomRotation)),
    ];

    /// <summary>Shapes that point the way they fly, and those that look best at any angle.</summary>
    private static readonly string[] PointedShapes = ["streak", "shard", "drop"];
    private static readonly string[] TumblingShapes = ["smoke", "star", "burst", "leaf", "snow"];

    private MapNode Particles(EffectPart part, string kind)
    {
        // Names every key that an emitter may have, so a key missing from these lists is refused
        // even if the code below reads it.
        var source = part.Source.OnlyBesideComponents([
            kind,
            .. PartKeys,
            .. LookKeys,
            .. EmitterKeys.Select(entry => entry.Key),
        ]);
        var (at, shape, single) = (source.At, source[kind].AsText(), kind == "sprite");
        // A looping sprite just stands there, so its size and alpha stay at 1 instead of popping
        // in and fading with each round.
        var steady = single && part.Loops;
        var life = source.Find("life")?.AsVector2().Y ?? DefaultLife;
        // These depend on the source, so they are worked out before the merge. A sprite is a burst
        // of one that lasts as long as its life; particles burst 8 at once, or none when a rate
        // feeds them. "grow" and "alpha" are keys over a particle's life: a sprite starts at 0.4
        // of its size and fades toward the end.
        var defaults = MapNode.Of(
            at,
            (
                "burst",
                single ? 1
                : source.Has("rate") ? 0
                : 8
            ),
            ("life", DefaultLife),
            ("duration", single ? life : DefaultLife),
            ("size", single ? 1 : 0.3f),
            ("face", !single && PointedShapes.Contains(shape) ? "velocity" : "camera"),
            ("stretch", shape == "streak" ? 3 : 1),
            ("tumble", !steady && TumblingShapes.Contains(shape)),
            (
                "grow",
                at.List<float>(
                    steady ? [1]
                    : single ? [0.4f, 0.9f, 1, 1]
                    : [0.6f, 1, 0.8f, 0.5f, 0]
                )
            ),
            (
                "alpha",
                at.List<float>(
                    steady ? [1]
                    : single ? [1, 1, 0]
                    : [1, 1, 1, 0.5f]
                )
            )
        );
        // The source is merged over the defaults, so whatever the effect states wins. Everything
        // below must read this merged node.
        source = defaults.Merge(source);
        Enlist("ParticleSystems", part.Path);
        // An emitter key that neither the source nor the defaults hold is left out, so the
        // particle system keeps its own value for it. "grow" goes separately, as SizeOverLife.
        return Colouring(part, source, kind)
            .Merge(
                MapNode.Of(
                    at,
                    [
                        .. EmitterKeys
                            .Where(entry => source.Has(entry.Key))
                            .Select(entry => (entry.Member, (object)source[entry.Key])),
                    ]
                )
            )
            .Merge(
                MapNode.Of(
                    at,
                    (nameof(ParticleSystem.Loop), part.Loops),
                    (nameof(ParticleSystem.StartDelay), part.Delay),
                    (nameof(ParticleSystem.SizeOverLife), at.List(source.List("grow")))
                )
            );
    }

    private MapNode Ribbon(EffectPart part, string kind)
    {
        var isTrail = kind == "trail";
        var source = part.Source.OnlyBesideComponents([kind, .. PartKeys, "color", "alpha", "glow", "width", "points"]);
        var at = source.At;
        // Y is the end width. A trail tapers to 0 unless "width" is a list: 0.3 gives 0.3 to 0,
        // while [0.3, 0.1] gives 0.3 to 0.1. A line uses Y in either case.
        var width = source.Find("width")?.AsVector2() ?? new(0.3f, 0.3f);
        var members = MapNode.Of(
            at,
            (nameof(RibbonRenderer.StartWidth), width.X),
            (nameof(RibbonRenderer.EndWidth), isTrail && source.Find("width") is not ListNode ? 0 : width.Y)
        );
        Enlist(isTrail ? "TrailRenderers" : "Renderers", part.Path);
        // A line without points of its own is drawn in world space, and this flag makes Script add
        // the component that goes with it. It stays set once any part needs it.
        mHasLine |= !isTrail && !source.Has("points");
        return Colouring(part, source, kind)
            .Merge(members)
            .Merge(
                isTrail
                    ? MapNode.Of(at, (nameof(TrailRenderer.Lifetime), source.Float("life", 0.25f)))
                    : MapNode.Of(
                        at,
                        (nameof(LineRenderer.Points), at.List(source.List("points"))),
                        (nameof(LineRenderer.WorldSpace), !source.Has("points"))
                    )
            );
    }

    /// <summary>
    /// The members that emitters and ribbons share. The source must already hold its defaults,
    /// since the colour and alpha lists are copied as they are; Look decides between the atlas and
    /// a material of the part's own.
    /// </summary>
    private MapNode Colouring(EffectPart part, MapNode source, string kind)
    {
        var (at, (material, uv)) = (source.At, Look(part, source[kind]));
        return MapNode.Of(
            at,
            (nameof(Renderer.SharedMaterial), material),
            (nameof(EffectRenderer.Uv), at.List([uv.X, uv.Y, uv.Width, uv.Height])),
            (nameof(EffectRenderer.Glow), source.Float("glow", DefaultGlow)),
            (nameof(EffectRenderer.Colors), at.List(source.List("color"))),
            (nameof(EffectRenderer.Alphas), at.List(source.List("alpha")))
        );
    }
}
