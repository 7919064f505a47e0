/*
 * Takes each bank file through expansion, event building and writing. Each sound that builds gives
 * a pair of events, made in parallel; afterwards a plain loop adds a table row for each pair, and
 * all pairs go into one loose bank file. Sounds and rows are guarded one by one, so a mistake in
 * one still lets the rest of the bank be checked.
 */
using Kelm.Engine;
using RES;

namespace Kelm.ContentBuild;

/// <summary>Builds a bank from each file of "sounds/", and the audio table's row of each of its sounds.</summary>
internal sealed class SoundStep : IBuildStep
{
    private const string Folder = "sounds";

    public void Run(BuildContext context)
    {
        var expander = new Expander(context.Sources, Folder);
        // Files ending in ".pieces.yaml" get no bank of their own.
        foreach (var file in context.Sources.Files(Folder).Where(file => !file.EndsWith(".pieces.yaml")))
        {
            context.Guard(() => BuildBank(context, Path.GetFileNameWithoutExtension(file), expander.ExpandFile(file)));
        }
    }

    private static void BuildBank(BuildContext context, string bank, MapNode sounds)
    {
        var events = new SoundEvent[sounds.Entries.Count][];
        // Each sound writes only its own slot, which keeps the file's order whichever finishes
        // first. A sound that fails leaves its slot empty.
        Array.Fill(events, []);
        context.InParallel(sounds.Entries.Index(), entry =>
            events[entry.Index] = EventsOf($"{bank}/{entry.Item.Key}", entry.Item.Value.AsMap())
        );
        foreach (var ((_, sound), pair) in sounds.Entries.Zip(events))
        {
            // An empty slot means that the sound's mistake has been reported already.
            if (pair is not [var play, var stop])
            {
                continue;
            }

            var ids = MapNode.Of(
                sound.At,
                ($"{(int)AudioEventPostType.Play}", play.Id),
                ($"{(int)AudioEventPostType.Stop}", stop.Id)
            );
            // GeneratedRows is a plain list, so rows are added here and not in the parallel part.
            context.Guard(() =>
                context.GeneratedRows.Add(
                    (
                        "audio_prop",
                        MapNode.Of(sound.At, ("id", sound.AsMap()["id"]), ("sound_bank_name", bank), ("event_ids", ids))
                    )
                )
            );
        }
        context.Assets.AddLoose(
            $"{SoundBank.Folder}/{bank}{SoundBank.Extension}",
            SoundBank.Write([.. events.SelectMany(pair => pair)]),
            sounds.At
        );
    }

    /// <summary>The sound's play event and its stop event. Those of a "switch" let its bus sound and silence it.</summary>
    private static SoundEvent[] EventsOf(string name, MapNode sound)
    {
        sound.Only("id", "bus", "switch", "loop", "vary", "peak", "step", "echo", "layers");
        // "switch" wins over "bus"; with neither, the sound goes to the Sound bus.
        var bus = (sound.Find("switch") ?? sound.Find("bus"))?.AsEnum<SoundBus>() ?? SoundBus.Sound;
        var play = new SoundEvent(
            SoundEngine.IdOf($"play {name}"),
            SoundAction.UnmuteBus,
            bus,
            0,
            Math.Clamp(sound.Float("vary", 0), 0, 0.5f),
            []
        );
        // Target ties the stop event to its play event.
        var stop = play with { Id = SoundEngine.IdOf($"stop {name}"), Action = SoundAction.MuteBus, Target = play.Id };
        if (sound.Has("switch"))
        {
            return [play, stop];
        }

        return
        [
            play with
            {
                Action = sound.Bool("loop") ? SoundAction.Loop : SoundAction.Play,
                Samples = Synthesiser.Render(sound),
            },
            stop with
            {
                Action = SoundAction.Stop,
            },
        ];
    }
}
