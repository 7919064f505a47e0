using System.Runtime.InteropServices;

namespace Kelm.Engine;

/// <summary>The file format of a sound bank.</summary>
public static class SoundBank
{
    public const int SampleRate = 32000;

    /// <summary>
    /// The most samples of a sound that its bank holds from its load on: a longer one, a track of music, stays in the
    /// bank's file until it plays.
    /// </summary>
    public const int MostHeld = SampleRate * 5;
    public const string Extension = ".bank";

    /// <summary>The banks' folder below the packaged content.</summary>
    public const string Folder = "/audio_res/" + SoundEngine.PlatformName;

    public static byte[] Write(IReadOnlyCollection<SoundEvent> events)
    {
        var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(events.Count);
        foreach (var sound in events)
        {
            writer.Write(sound.Id);
            writer.Write((byte)sound.Action);
            writer.Write((byte)sound.Bus);
            writer.Write(sound.Target);
            writer.Write(sound.PitchSpread);
            writer.Write(sound.Samples.Length);
            writer.Write(MemoryMarshal.AsBytes(sound.Samples.AsSpan()));
        }
        return stream.ToArray();
    }

    /// <param name="path">
    /// The file's path, where the samples of sounds longer than <see cref="MostHeld"/> are read from as they play; without
    /// one, every sound's samples are read now.
    /// </param>
    /// <exception cref="IOException">The file is cut short or damaged.</exception>
    public static List<SoundEvent> Read(Stream file, string? path = null)
    {
        using var reader = new BinaryReader(file);
        var events = new List<SoundEvent>();
        for (var count = reader.ReadInt32(); count > 0; count--)
        {
            var sound = new SoundEvent(
                reader.ReadUInt32(),
                (SoundAction)reader.ReadByte(),
                (SoundBus)reader.ReadByte(),
                reader.ReadUInt32(),
                reader.ReadSingle(),
                []
            );
            var length = reader.ReadUInt32();
            if (length > file.Length || !Enum.IsDefined(sound.Bus) || sound.PitchSpread is not (>= 0 and < 1))
            {
                throw new IOException("The bank is damaged.");
            }

            if (path is not null && length > MostHeld)
            {
                if (file.Length - file.Position < length * (long)sizeof(short))
                {
                    throw new IOException("The bank is damaged.");
                }

                events.Add(sound with { Stored = new(path, file.Position, (int)length) });
                file.Seek(length * (long)sizeof(short), SeekOrigin.Current);
                continue;
            }

            var samples = new short[length];
            file.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
            events.Add(sound with { Samples = samples });
        }
        return events;
    }
}
