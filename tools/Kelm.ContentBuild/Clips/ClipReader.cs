/*
 * Turns a map of nodes and their channels into an animation clip whose tracks hold a value for
 * every frame. Read checks the frame count, places the events and calls Tracks for each side of
 * each node. Tracks has CurvesOf make curves from the keys, joins those that share a property and
 * samples them. Keys and curves run on shares of the clip, from 0 to 1; only event times and the
 * finished tracks' times are in seconds.
 */
using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>Reads the short form of a clip, nodes with their channels, and samples it into tracks.</summary>
internal sealed class ClipReader(Palette palette, Func<ScalarNode, ClipTarget> findTarget)
{
    public const int FrameRate = 30;
    /// <summary>
    /// At 30 frames a second this allows 120 seconds.
    /// </summary>
    private const int MaxFrames = 3600;

    private static readonly string[] Channels =
    [
        "x",
        "y",
        "z",
        "rx",
        "ry",
        "rz",
        "s",
        "sx",
        "sy",
        "sz",
        "position",
        "rotation",
        "alpha",
        "color",
        "active",
        "ease",
    ];

    public static string Add(BuildContext context, string path, AnimationClip clip, Location at)
    {
        context.Assets.Add(path, ClipFile.Write(clip), at);
        return path;
    }

    public AnimationClip Read(string name, MapNode source, bool loops)
    {
        // The count must be above zero, as the sampling divides by it.
        var frames = source["frames"].AsInt() is var count and > 0 and <= MaxFrames
            ? count
            : throw source["frames"].Fail($"a clip has 1 to {MaxFrames} frames");
        var clip = new AnimationClip
        {
            Name = name,
            Length = (float)frames / FrameRate,
            Loop = source.Bool("loop", loops),
        };
        // An event's time is a share too: at 0.25 in a clip of 60 frames, which lasts 2 s, it
        // fires at 0.5 s.
        foreach (var (method, time) in source.Find("events")?.AsMap().Entries ?? [])
        {
            clip.AddEvent(ShareOf(time) * clip.Length, method.Text);
        }
        // A node given as "none" gets no tracks, but those that an earlier key made for the same
        // path stay.
        foreach (
            var (key, channels) in source
                .Without("frames", "loop", "events")
                .Entries.Where(entry => entry.Value is not ScalarNode { Text: "none" })
        )
        {
            foreach (var (side, mirrored) in ArtNodes.Sides(key.Text))
            {
                foreach (
                    var track in Tracks(
                        findTarget(key with { Text = side }),
                        channels.AsMap(),
                        frames,
                        clip.Loop,
                        mirrored
                    )
                )
                {
                    // One track for each path and property: a later key replaces what an earlier
                    // one set, so the order of the entries matters.
                    clip.Tracks.RemoveAll(earlier => earlier.Path == track.Path && earlier.Property == track.Property);
                    clip.Tracks.Add(track);
                }
            }
        }

        return clip;
    }

    /// <summary>
    /// Runs only as it is enumerated, so a bad channel or key throws then and not at the call.
    /// </summary>
    public IEnumerable<AnimationTrack> Tracks(
        ClipTarget target,
        MapNode channels,
        int frames,
        bool loops,
        bool mirrored = false
    )
    {
        channels.OnlyBesideComponents(Channels);
        var ease = channels.Find("ease")?.AsEnum<KeyEase>() ?? KeyEase.Smooth;
        // "active" steps whatever the ease, since a state of on or off has nothing in between.
        var curves = channels
            .Without("ease")
            .Entries.ToDictionary(
                entry => entry.Key.Text,
                entry => CurvesOf(entry.Key.Text, entry.Value, entry.Key.Text == "active" ? KeyEase.Step : ease, loops)
            );
        // Mirroring across x turns round the x offset and the turns about y and z. Whole positions
        // and rotations are taken as written.
        var flip = mirrored ? -1 : 1;
        // The single axes add to the whole position, or to the target's own where none is given:
        // with the target at x 2, an "x" of 0.5 gives 2.5.
        if (Has("position", "x", "y", "z"))
        {
            yield return Sample("position", t =>
                Numbers(
                    Whole("position", t, target.Position) + new Vector3(One("x", t) * flip, One("y", t), One("z", t))
                )
            );
        }
        if (Has("rotation", "rx", "ry", "rz"))
        {
            yield return Sample("rotation", t =>
                Numbers(
                    Whole("rotation", t, target.Angles)
                        + new Vector3(One("rx", t), One("ry", t) * flip, One("rz", t) * flip)
                )
            );
        }
        // Scale channels multiply the target's scale, so an absent one rests at 1 and not at 0.
        if (Has("s", "sx", "sy", "sz"))
        {
            yield return Sample("scale", t =>
                Numbers(
                    Vector3.Scale(target.Scale, new(One("sx", t, 1), One("sy", t, 1), One("sz", t, 1))) * One("s", t, 1)
                )
            );
        }
        foreach (
            var (name, parts) in curves.Where(entry =>
                entry.Key is "alpha" or "color" or "active" || char.IsUpper(entry.Key[0])
            )
        )
        {
            yield return Sample(name, t => parts.Select(curve => curve.At(t)));
        }

        bool Has(params string[] names) => names.Any(curves.ContainsKey);
        float One(string name, float t, float rest = 0) => curves.GetValueOrDefault(name)?[0].At(t) ?? rest;
        Vector3 Whole(string name, float t, Vector3 rest) =>
            curves.GetValueOrDefault(name) is [var x, var y, var z] ? new(x.At(t), y.At(t), z.At(t)) : rest;

        // Samples both ends, so 60 frames give 61 values: frame 15 is read at share 0.25 and
        // stands at 0.5 s. The easing is already in the samples, so they are joined linearly
        // unless the keys step.
        AnimationTrack Sample(string property, Func<float, IEnumerable<float>> at) =>
            new()
            {
                Path = target.Path,
                Property = property,
                Ease = ease == KeyEase.Step ? KeyEase.Step : KeyEase.Linear,
                Times = [.. Enumerable.Range(0, frames + 1).Select(frame => (float)frame / FrameRate)],
                Values = [.. Enumerable.Range(0, frames + 1).SelectMany(frame => at((float)frame / frames))],
            };
    }

    private static float[] Numbers(Vector3 v) => [v.X, v.Y, v.Z];

    private static float ShareOf(Node time) =>
        time.AsFloat() is var share and >= 0 and <= 1
            ? share
            : throw time.Fail("a time is a share of the clip, from 0 to 1");

    /// <summary>
    /// Gives one curve for each part of the value. A map names the time of each key; other keys are
    /// spread evenly, so three fall at 0, 0.5 and 1, and a single one at 0.
    /// </summary>
    private Curve[] CurvesOf(string channel, Node keys, KeyEase ease, bool loops)
    {
        var items = keys is MapNode timed ? [.. timed.Entries.Select(entry => entry.Value)] : keys.OneOrMany();
        float[] times =
        [
            .. (keys as MapNode)?.Entries.Select(entry => ShareOf(entry.Key))
                ?? items.Select((_, i) => (float)i / Math.Max(items.Count - 1, 1)),
        ];
        // Equal times fail as well. This must come before the first item is read below, which an
        // empty list lacks.
        if (times.Length == 0 || times.Zip(times.Skip(1)).Any(pair => pair.First >= pair.Second))
        {
            throw keys.Fail("expected keys in the order of their times");
        }
        // A component's property takes its width from its first key, from 1 to 4 numbers; a color
        // ignores the width and always has four parts.
        var width =
            channel is "position" or "rotation" ? 3
            : char.IsUpper(channel[0]) ? Math.Clamp(items[0].OneOrMany().Count, 1, 4)
            : 1;
        var values = items
            .Select(item =>
                channel == "color" && item.AsColor(palette) is var c ? [c.R, c.G, c.B, c.A] : item.AsFloats(width)
            )
            .ToList();
        return
        [
            .. values[0].Select((_, part) => new Curve(times, [.. values.Select(value => value[part])], ease, loops)),
        ];
    }
}
