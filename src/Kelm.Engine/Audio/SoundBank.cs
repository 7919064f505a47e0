using System.Runtime.InteropServices;

namespace Kelm.Engine;

/// <summary>The file format of a sound bank.</summary>
public static class SoundBank
{
    public const int SampleRate = 32000;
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

    /// <exception cref="IOException">The file is cut short or damaged.</exception>
    public static List<SoundEvent> Read(Stream file)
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

            var samples = new short[length];
            file.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
            events.Add(sound with { Samples = samples });
        }
        return events;
    }
}
