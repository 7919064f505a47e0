/*
 * Turns a sound's description into 16-bit samples. Render has PlayLayer collect each layer's tones
 * with their start times, works out the length, then mixes tones and echoes into one buffer and
 * scales it to the wanted peak. PlayLayer makes the tones with a Patch, at pitches that Hertz
 * works out from note names.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>Renders a sound's layers, each a patch that plays one pitch or a list of notes.</summary>
internal static partial class Synthesiser
{
    private const int Rate = SoundBank.SampleRate;
    private const float LongestSound = 120;
    private const float DefaultPeak = 0.35f;
    private const int Echoes = 4;
    /// <summary>
    /// A letter's position is its semitone above C, with blanks for the notes between: C is 0, E 4,
    /// F 5, B 11.
    /// </summary>
    private const string NoteNames = "C D EF G A B";

    public static short[] Render(MapNode sound)
    {
        var notes = new List<(float Start, float[] Samples)>();
        // Max runs the query, and with it PlayLayer, which fills the notes; so this must come
        // before they are read below.
        var end = sound["layers"]
            .AsList()
            .Select(layer => PlayLayer(layer.AsMap(), sound.Float("step", 0.1f), notes))
            .DefaultIfEmpty()
            .Max();
        var echo = sound.Find("echo")?.AsFloats(2) ?? [0, 0];

        // A loop ends on its last beat, and whatever rings on wraps round to its start.
        var ringing =
            notes.Select(note => note.Start + (float)note.Samples.Length / Rate).DefaultIfEmpty().Max()
            + Echoes * echo[0];
        var seconds = sound.Bool("loop") ? end : ringing;
        if (seconds is not (> 0.001f and <= LongestSound))
        {
            throw sound.Fail($"a sound lasts up to {LongestSound} seconds, and more than none");
        }

        var mix = new float[(int)(seconds * Rate) + 1];
        foreach (var (start, samples) in notes)
        {
            for (var repeat = 0; repeat <= (echo[0] > 0 ? Echoes : 0); repeat++)
            {
                // Repeat 0 is the tone itself at full gain. An echo of [0.2, 0.5] then adds it 0.2
                // s later at 0.5, 0.4 s later at 0.25, and so on to the fourth.
                MixInto(mix, samples, (int)((start + repeat * echo[0]) * Rate), MathF.Pow(echo[1], repeat));
            }
        }

        // The loudest sample lands on the peak: 0.35 gives about 11468 of 32767. The clamp keeps
        // samples within a short, and the 1e-6 avoids dividing by zero when the mix is silent.
        var scale =
            Math.Clamp(sound.Float("peak", DefaultPeak), 0, 1) * short.MaxValue / Math.Max(mix.Max(Math.Abs), 1e-6f);
        return Array.ConvertAll(mix, sample => (short)(sample * scale));
    }

    /// <returns>When the layer's last note ends, in seconds.</returns>
    private static float PlayLayer(MapNode layer, float defaultStep, List<(float, float[])> played)
    {
        var patch = new Patch(
            layer.Only([.. Patch.Keys, "at", "pitch", "length", "notes", "step", "times", "transpose"])
        );
        var time = layer.Float("at", 0);
        if (layer.Find("notes") is not { } notes)
        {
            played.Add((time, patch.Play(layer.Float("pitch", 440), layer.Float("length", 0.3f))));
            return time + layer.Float("length", 0.3f);
        }

        // Within a layer, name and seconds settle a tone, so repeats share one array, which mixing
        // only reads.
        var tones = new Dictionary<(string, float), float[]>();
        var words = notes.AsText().Split([' ', '\n', '|'], StringSplitOptions.RemoveEmptyEntries);
        foreach (var word in Enumerable.Repeat(words, layer.Int("times", 1)).SelectMany(round => round))
        {
            var parts = word.Split(':');
            // "C4+E4:2" sounds two notes for two steps, 0.2 s at a step of 0.1; "." is a rest that
            // only moves the time on.
            var steps = parts.Length == 1 ? 1 : new ScalarNode(notes.At, parts[1]).AsFloat();
            var seconds = steps * layer.Float("step", defaultStep);
            foreach (var name in parts[0].Split('+').Where(name => name != "."))
            {
                if (!tones.TryGetValue((name, seconds), out var tone))
                {
                    tones[(name, seconds)] = tone = patch.Play(
                        Hertz(name, notes) * MathF.Pow(2, layer.Float("transpose", 0) / 12),
                        layer.Float("length", seconds)
                    );
                }

                played.Add((time, tone));
            }
            // Steps set the pace, not "length", so a longer tone rings on over the next.
            time += seconds;
        }
        return time;
    }

    private static float Hertz(string name, Node source)
    {
        if (NoteName().Match(name) is not { Success: true, Groups: var parts })
        {
            throw source.Fail($"'{name}' is not a note such as C4, F#3 or Bb5");
        }

        var semitone =
            NoteNames.IndexOf(parts[1].Value[0])
            + parts[2].Value switch
            {
                "#" => 1,
                "b" => -1,
                _ => 0,
            };
        const int concertA = 4 * 12 + 9;
        // C4 counts as 48, nine below the 57 of A4, so 440 * 2^(-9/12) gives about 261.6 Hz.
        return 440
            * MathF.Pow(2, (int.Parse(parts[3].Value, CultureInfo.InvariantCulture) * 12 + semitone - concertA) / 12f);
    }

    private static void MixInto(float[] mix, float[] samples, int start, float gain)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            mix[(start + i) % mix.Length] += samples[i] * gain;
        }
    }

    [GeneratedRegex(@"^([A-G])([#b]?)(\d)$")]
    private static partial Regex NoteName();
}
