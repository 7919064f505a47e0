/*
 * Stores an animation clip as flat binary and builds it back. Write and Read share one layout
 * without field tags: name, length, loop flag, counted tracks, counted events. A field added or
 * moved in one must change likewise in the other.
 */
namespace Kelm.Engine;

/// <summary>The file format of an animation clip.</summary>
public static class ClipFile
{
    public static byte[] Write(AnimationClip clip)
    {
        var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(clip.Name);
        writer.Write(clip.Length);
        writer.Write(clip.Loop);
        writer.Write(clip.Tracks.Count);
        foreach (var track in clip.Tracks)
        {
            writer.Write(track.Path);
            writer.Write(track.Property);
            // Stored by number, so reordering the members of KeyEase would change the meaning of
            // clips already written.
            writer.Write((byte)track.Ease);
            // Writing a byte array adds no length; the count that ReadCounted expects is the first
            // four bytes from Counted.
            writer.Write(MeshFile.Counted<float>(track.Times));
            writer.Write(MeshFile.Counted<float>(track.Values));
        }
        writer.Write(clip.Events.Count);
        foreach (var call in clip.Events)
        {
            writer.Write(call.Time);
            writer.Write(call.MethodName);
        }
        return stream.ToArray();
    }

    internal static AnimationClip Read(AssetFile file)
    {
        using var reader = file.OpenReader();
        // Initializers run in the order written, here and for each track, so their order is the
        // order of the stream.
        var clip = new AnimationClip
        {
            Name = reader.ReadString(),
            Length = reader.ReadSingle(),
            Loop = reader.ReadBoolean(),
        };
        for (var count = reader.ReadInt32(); count > 0; count--)
        {
            clip.Tracks.Add(
                new()
                {
                    Path = reader.ReadString(),
                    Property = reader.ReadString(),
                    Ease = (KeyEase)reader.ReadByte(),
                    Times = MeshFile.ReadCounted<float>(reader),
                    Values = MeshFile.ReadCounted<float>(reader),
                }
            );
        }
        for (var count = reader.ReadInt32(); count > 0; count--)
        {
            clip.AddEvent(reader.ReadSingle(), reader.ReadString());
        }
        return clip;
    }
}
