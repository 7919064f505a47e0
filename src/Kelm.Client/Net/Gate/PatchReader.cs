using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Gprotosync;
using ProtoPkg;

namespace Kelm.Game;

/// <summary>
/// Reads a message from a server, a patch of the player's record record by record, so that records that are kept by
/// nothing are never built: an empty record changes nothing, and is counted and told once a sign-in. A patch costs the
/// game what it keeps, however densely it was written, and whatever else its body holds. A patch of more records than
/// the bound on a patch's records is refused whole (<see cref="PatchPastBoundException"/>): applied in part, it would
/// leave the record other than the server's.
/// </summary>
public static class PatchReader
{
    private const int HeadField = 1;
    private const int BodyField = 2;
    private const int NoticeField = 1;
    private const int RecordField = 1;
    private const int WholeField = 2;

    private const int Varint = 0;
    private const int Fixed64 = 1;
    private const int LengthDelimited = 2;
    private const int Fixed32 = 5;

    private const int PatchCase = (int)CSBody.CsBodyOneofCase.UpdatePlayerInfoNtf;

    // A patch record with nothing in it on the wire: its tag, then its length of 0.
    private const ushort EmptyRecord = (RecordField << 3) | LengthDelimited;

    /// <summary>
    /// The head of the envelope in <paramref name="buffer"/>, its first field, read without the body; an empty head
    /// when it is missing.
    /// </summary>
    public static ProtoPkg.Head ReadHead(byte[] buffer, int length)
    {
        var wire = new Wire(buffer.AsSpan(0, length));
        return wire.Next() == (HeadField, LengthDelimited) ? ProtoPkg.Head.Parser.ParseFrom(wire.Delimited()) : new();
    }

    /// <summary>The envelope in <paramref name="buffer"/>, whose head names <paramref name="cmd"/>.</summary>
    /// <exception cref="PatchPastBoundException">The body is a patch of more records than the game applies.</exception>
    public static Msg Read(byte[] buffer, int length, int cmd) =>
        cmd == PatchCase || NamesPatch(buffer.AsSpan(0, length))
            ? ReadPatch(buffer.AsSpan(0, length))
            : Msg.Parser.ParseFrom(buffer.AsSpan(0, length));

    /// <summary>
    /// Whether the body holds a patch, whatever the head names: the ordinary reading would build its every record.
    /// Only the tags of the envelope and its body are read, so a small message costs this a few bytes' reading.
    /// </summary>
    private static bool NamesPatch(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var wire = new Wire(bytes);
            while (wire.Next() is var (field, type) && field > 0)
            {
                if (field != BodyField || type != LengthDelimited)
                {
                    wire.Skip(type);
                    continue;
                }

                var body = new Wire(wire.Delimited());
                while (body.Next() is var (choice, kind) && choice > 0)
                {
                    if (choice == PatchCase && kind == LengthDelimited)
                    {
                        return true;
                    }

                    body.Skip(kind);
                }
            }
        }
        catch (FormatException)
        {
            // The ordinary reading judges what this one cannot read.
        }

        return false;
    }

    private static Msg ReadPatch(ReadOnlySpan<byte> bytes)
    {
        var msg = new Msg();
        var patch = new Patch();
        var wire = new Wire(bytes);
        while (wire.Next() is var (field, type) && field > 0)
        {
            if (field == HeadField && type == LengthDelimited)
            {
                (msg.Head ??= new()).MergeFrom(wire.Delimited());
            }
            else if (field == BodyField && type == LengthDelimited)
            {
                ReadBody(wire.Delimited(), patch);
                msg.CsBody ??= new();
            }
            else
            {
                wire.Skip(type);
            }
        }

        if (msg.CsBody is { } body)
        {
            // Applied only under its own head, on success, as the handler takes it.
            patch.Put(body, msg.Head is { Cmd: PatchCase, Ret: 0 });
        }

        return msg;
    }

    /// <summary>
    /// Reads the body's choice as the ordinary reading would: the last case wins, and a case met again merges with
    /// what it held.
    /// </summary>
    private static void ReadBody(ReadOnlySpan<byte> bytes, Patch patch)
    {
        var wire = new Wire(bytes);
        while (wire.Next() is var (field, type) && field > 0)
        {
            if (type != LengthDelimited || CSBody.Descriptor.FindFieldByNumber(field) is not { } choice)
            {
                wire.Skip(type);
                continue;
            }

            if (field != PatchCase)
            {
                patch.Choose(choice, wire.Delimited());
                continue;
            }

            patch.Choose(null, default);
            var notice = new Wire(wire.Delimited());
            while (notice.Next() is var (inner, kind) && inner > 0)
            {
                if (inner == NoticeField && kind == LengthDelimited)
                {
                    patch.Info ??= new();
                    ReadInfo(notice.Delimited(), patch);
                }
                else
                {
                    notice.Skip(kind);
                }
            }
        }
    }

    private static void ReadInfo(ReadOnlySpan<byte> bytes, Patch patch)
    {
        var wire = new Wire(bytes);
        // Empty records come in runs, two bytes each, that are passed over at once: a patch of a megabyte of them costs
        // the reading of a megabyte, not of half a million fields.
        while (patch.PassOver(wire.SkipEmpty(EmptyRecord)) && wire.Next() is var (field, type) && field > 0)
        {
            if (field == RecordField && type == LengthDelimited)
            {
                patch.Add(wire.Delimited());
            }
            else if (field == WholeField && type == LengthDelimited)
            {
                patch.Info!.FullSyncBytes = ByteString.CopyFrom(wire.Delimited());
            }
            else
            {
                wire.Skip(type);
            }
        }
    }

    /// <summary>The records of a patch as they are read, and those that nothing keeps; or the body's other case.</summary>
    private sealed class Patch
    {
        private static readonly int Most = FieldBounds.Of(SyncInfo.Descriptor.FindFieldByNumber(RecordField)).Most;

        private int mEmpty;
        private int mPast;
        private bool mIsSeen;

        // The body's case when it is not the patch, and what it holds.
        private FieldDescriptor? mOther;
        private IMessage? mOtherMessage;

        public SyncInfo? Info { get; set; }

        /// <summary>The body's case from now on: another than the patch with its bytes, or the patch for null.</summary>
        public void Choose(FieldDescriptor? other, ReadOnlySpan<byte> bytes)
        {
            if (other is null)
            {
                mOther = null;
                mOtherMessage = null;
                mIsSeen = true;
                return;
            }

            // Another case replaces the patch and all that it held.
            (Info, mEmpty, mPast, mIsSeen) = (null, 0, 0, false);
            if (mOther != other)
            {
                mOther = other;
                mOtherMessage = other.MessageType.Parser.ParseFrom(ByteString.Empty);
            }

            mOtherMessage!.MergeFrom(bytes);
        }

        /// <param name="isApplied">Whether the patch is applied to the record, as its head names it.</param>
        public void Put(CSBody body, bool isApplied)
        {
            if (mOther is { } other)
            {
                other.Accessor.SetValue(body, mOtherMessage);
                return;
            }

            if (!mIsSeen)
            {
                return;
            }

            // A whole record replaces the root, and the records beside it are not applied.
            if (mPast > 0 && isApplied && Info!.FullSyncBytes.IsEmpty)
            {
                throw new PatchPastBoundException(Most + mPast, Most);
            }

            body.UpdatePlayerInfoNtf = new() { SyncInfo = Info };
            if (mEmpty > 0)
            {
                ServerGate.Tell("empty patch records", mEmpty, "The server sent {0} {1}; the game passes over them");
            }
        }

        /// <summary>Counts empty records that were passed over; true, so that the reading goes on.</summary>
        public bool PassOver(int count)
        {
            mEmpty += count;
            return true;
        }

        public void Add(ReadOnlySpan<byte> record)
        {
            if (record.IsEmpty)
            {
                mEmpty++;
            }
            else if (Info!.SyncRecord.Count < Most)
            {
                Info.SyncRecord.Add(SyncRecord.Parser.ParseFrom(record));
            }
            else
            {
                mPast++;
            }
        }
    }

    /// <summary>The fields of one message on the wire, one after the other.</summary>
    private ref struct Wire(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> mBytes = bytes;
        private int mAt;

        /// <summary>The next field's number and wire type; number 0 at the end.</summary>
        public (int Field, int Type) Next()
        {
            if (mAt >= mBytes.Length)
            {
                return (0, 0);
            }

            var tag = ReadVarint();
            var field = (int)(tag >> 3);
            return field > 0 ? (field, (int)(tag & 7)) : throw new FormatException("A field numbered 0.");
        }

        public ReadOnlySpan<byte> Delimited()
        {
            var length = ReadVarint();
            if (length > (ulong)(mBytes.Length - mAt))
            {
                throw new FormatException("A field runs past the end of its message.");
            }

            var field = mBytes.Slice(mAt, (int)length);
            mAt += (int)length;
            return field;
        }

        /// <summary>Passes over the fields that follow that are a one-byte tag and a length of 0; gives how many.</summary>
        public int SkipEmpty(ushort tag)
        {
            var rest = mBytes[mAt..];
            var pairs = MemoryMarshal.Cast<byte, ushort>(rest);
            var pair = BitConverter.IsLittleEndian ? tag : BinaryPrimitives.ReverseEndianness(tag);
            var count = pairs.IndexOfAnyExcept(pair) is >= 0 and var other ? other : pairs.Length;
            mAt += 2 * count;
            return count;
        }

        public void Skip(int type)
        {
            switch (type)
            {
                case Varint:
                    ReadVarint();
                    break;
                case Fixed64:
                    Advance(8);
                    break;
                case LengthDelimited:
                    _ = Delimited();
                    break;
                case Fixed32:
                    Advance(4);
                    break;
                default:
                    throw new FormatException($"A field of wire type {type}, which no message here uses.");
            }
        }

        private void Advance(int count)
        {
            if (count > mBytes.Length - mAt)
            {
                throw new FormatException("A field runs past the end of its message.");
            }

            mAt += count;
        }

        private ulong ReadVarint()
        {
            ulong value = 0;
            for (var shift = 0; shift < 64; shift += 7)
            {
                if (mAt >= mBytes.Length)
                {
                    throw new FormatException("A number runs past the end of its message.");
                }

                var next = mBytes[mAt++];
                value |= (ulong)(next & 0x7F) << shift;
                if (next < 0x80)
                {
                    return value;
                }
            }

            throw new FormatException("A number longer than ten bytes.");
        }
    }
}
