using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Kelm.Battle;

/// <summary>
/// Folds a battle's events into one number. Unlike the frame hash it covers positions, NPCs and the generator, so
/// two runs with equal digests played the same battle.
/// </summary>
/// <remarks>
/// The number is FNV-1a over the encodings of the events' bodies, one after another. A body is encoded here without
/// looking through every kind it could hold, and the commonest kinds (moves and turns, most of a frame's events, then
/// the kinds whose fields are all whole numbers or flags: statuses and status effects, the frame's number and hash,
/// states, health, damage, experience, removals, sounds, crystals, skill stages and views) straight into the hash;
/// the bytes are those of the body's own encoding, for bodies that the simulation raised (they hold no unknown fields).
/// </remarks>
public sealed class EventDigest
{
    private const ulong FnvOffset = 0xCBF29CE484222325;
    private const ulong FnvPrime = 0x100000001B3;
    private const int BufferSize = 4096;

    // The tag of the body's field, its length and a move's five fields, with a negative id at its longest.
    private const int LongestMotion = 2 + 1 + (1 + 10) + 3 * (1 + 4) + (1 + 1);

    // The most whole-number fields of a body written straight into the hash (damage's, a status effect's added and a
    // skill's cooldown), each at its longest, so that the length always fits in one byte.
    private const int MostScalars = 7;
    private const int LongestScalars = 2 + 1 + MostScalars * (1 + 10);

    /// <summary>Each body's payload by its field's number, where the payload is a message.</summary>
    private static readonly Func<BGBody, IMessage>?[] sPayloads = PayloadsByNumber();

    private static readonly ushort sPositionTag = TagOf(BGBody.EntityPosChangeFieldNumber);
    private static readonly ushort sRotationTag = TagOf(BGBody.EntityRotChangeFieldNumber);

    private readonly HashingStream mHash = new();
    private readonly CodedOutputStream mOutput;

    // Whether the buffer holds bytes that the hash has not yet taken in.
    private bool mBuffered;

    // Encodings that are not written straight into the hash go through a buffer, which hands them over in pieces.
    public EventDigest() => mOutput = new CodedOutputStream(mHash, BufferSize);

    /// <summary>Takes in the generator's state as it is now, so read it while the simulation rests.</summary>
    public ulong Value
    {
        get
        {
            TakeInBuffer();
            return (mHash.Value ^ FPMathUtils.Random.StateDigest) * FnvPrime;
        }
    }

    /// <summary>Answers to aiming queries are left out: only the client that asked gets them.</summary>
    public void Add(BattleMsg msg)
    {
        var body = msg.CsBody;
        switch (body.BgBodyCase)
        {
            case BGBody.BgBodyOneofCase.SkillSelectTarget:
                break;
            case BGBody.BgBodyOneofCase.EntityPosChange:
                var move = body.EntityPosChange;
                AddMotion(sPositionTag, move.Eid, move.X, move.Y, move.Z, move.Immediate);
                break;
            case BGBody.BgBodyOneofCase.EntityRotChange:
                var turn = body.EntityRotChange;
                AddMotion(sRotationTag, turn.Eid, turn.X, turn.Y, turn.Z, turn.Immediate);
                break;
            default:
                if (!TryAddScalars(body))
                {
                    AddEncoded(body);
                }
                break;
        }
    }

    /// <summary>
    /// A body of a kind whose fields are all whole numbers or flags, if it is one. Apart from the moves and turns, so
    /// that their path does not make room for every kind's fields.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool TryAddScalars(BGBody body)
    {
        switch (body.BgBodyCase)
        {
            case BGBody.BgBodyOneofCase.AddStatus:
                AddScalars(body.BgBodyCase, [body.AddStatus.Eid, body.AddStatus.StatusType]);
                return true;
            case BGBody.BgBodyOneofCase.RemoveStatus:
                AddScalars(body.BgBodyCase, [body.RemoveStatus.Eid, body.RemoveStatus.StatusType]);
                return true;
            case BGBody.BgBodyOneofCase.FrameHash:
                AddScalars(body.BgBodyCase, [body.FrameHash.Frame, body.FrameHash.Hash]);
                return true;
            case BGBody.BgBodyOneofCase.FrameNtf:
                AddScalars(body.BgBodyCase, [body.FrameNtf.Frame, body.FrameNtf.FrameRate]);
                return true;
            case BGBody.BgBodyOneofCase.CharStateChange:
                AddScalars(body.BgBodyCase, [body.CharStateChange.Eid, body.CharStateChange.State]);
                return true;
            case BGBody.BgBodyOneofCase.HealthChange:
                AddScalars(body.BgBodyCase, [body.HealthChange.Eid, body.HealthChange.CurHealth]);
                return true;
            case BGBody.BgBodyOneofCase.DamageNtf:
                var damage = body.DamageNtf;
                AddScalars(
                    body.BgBodyCase,
                    [
                        damage.TriggerEid,
                        damage.TargetEid,
                        damage.Value,
                        damage.DamageType,
                        damage.RestraintValue,
                        damage.IsCrite ? 1 : 0,
                        damage.SkillEffectId,
                    ]
                );
                return true;
            case BGBody.BgBodyOneofCase.HeroExpChange:
                var experience = body.HeroExpChange;
                AddScalars(body.BgBodyCase, [experience.Eid, experience.Level, experience.CurExp]);
                return true;
            case BGBody.BgBodyOneofCase.DestoryEntity:
                AddScalars(body.BgBodyCase, [body.DestoryEntity.Eid]);
                return true;
            case BGBody.BgBodyOneofCase.PlaySkillEffectSound:
                AddScalars(body.BgBodyCase, [body.PlaySkillEffectSound.Eid, body.PlaySkillEffectSound.SoundId]);
                return true;
            case BGBody.BgBodyOneofCase.AddCharStatusEffect:
                var added = body.AddCharStatusEffect;
                AddScalars(
                    body.BgBodyCase,
                    [
                        added.Eid,
                        added.Guid,
                        added.DataId,
                        added.StatusEffectCategory,
                        added.Duration,
                        added.Elapse,
                        added.Layer,
                    ]
                );
                return true;
            case BGBody.BgBodyOneofCase.RemoveCharStatusEffect:
                var removed = body.RemoveCharStatusEffect;
                AddScalars(body.BgBodyCase, [removed.Eid, removed.Guid, removed.DataId, removed.StatusEffectCategory]);
                return true;
            case BGBody.BgBodyOneofCase.MaxHealthChange:
                AddScalars(body.BgBodyCase, [body.MaxHealthChange.Eid, body.MaxHealthChange.MaxHealth]);
                return true;
            case BGBody.BgBodyOneofCase.HeroCrystalChange:
                var crystals = body.HeroCrystalChange;
                AddScalars(body.BgBodyCase, [crystals.Eid, crystals.Crystal, crystals.MaxCrystal]);
                return true;
            case BGBody.BgBodyOneofCase.StageSkillIndexUpdate:
                var stage = body.StageSkillIndexUpdate;
                AddScalars(body.BgBodyCase, [stage.Eid, stage.SkillSlot, stage.SkillIndex]);
                return true;
            case BGBody.BgBodyOneofCase.StageSkillCdUpdate:
                var cooldown = body.StageSkillCdUpdate;
                AddScalars(
                    body.BgBodyCase,
                    [
                        cooldown.Eid,
                        cooldown.SkillSlot,
                        cooldown.CdUpdateType,
                        cooldown.CdLeft,
                        cooldown.Cd,
                        cooldown.TimeStamp,
                        cooldown.EnablePlaySubCdEffect ? 1 : 0,
                    ]
                );
                return true;
            case BGBody.BgBodyOneofCase.NpcBornNtf:
                AddScalars(body.BgBodyCase, [body.NpcBornNtf.Eid]);
                return true;
            case BGBody.BgBodyOneofCase.UpdateCharViewState:
                var view = body.UpdateCharViewState;
                AddScalars(body.BgBodyCase, [view.Eid, view.Faction, view.ViewState]);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Any other body, through the protocol library's encoding and the buffer.</summary>
    private void AddEncoded(BGBody body)
    {
        var number = (int)body.BgBodyCase;
        if (number < sPayloads.Length && sPayloads[number] is { } payload)
        {
            mOutput.WriteTag(number, WireFormat.WireType.LengthDelimited);
            mOutput.WriteMessage(payload(body));
        }
        else
        {
            body.WriteTo(mOutput);
        }
        mBuffered = true;
    }

    /// <summary>A move's or a turn's body, encoded as its message encodes itself: fields at their defaults left out.</summary>
    private void AddMotion(ushort tag, int eid, float x, float y, float z, bool immediate)
    {
        Span<byte> bytes = stackalloc byte[LongestMotion];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, tag);
        var length = 3;
        if (eid != 0)
        {
            bytes[length++] = 1 << 3;
            length += WriteVarint(bytes[length..], (ulong)(long)eid);
        }
        length += WriteFloat(bytes[length..], 2, x);
        length += WriteFloat(bytes[length..], 3, y);
        length += WriteFloat(bytes[length..], 4, z);
        if (immediate)
        {
            bytes[length++] = 5 << 3;
            bytes[length++] = 1;
        }
        bytes[2] = (byte)(length - 3);

        TakeInBuffer();
        mHash.Write(bytes[..length]);
    }

    /// <summary>
    /// A body whose fields are all whole numbers or flags, numbered from 1 in the order given; an int32 comes
    /// sign-extended, a uint32 as it is and a flag as 0 or 1, which are the values their varints carry.
    /// </summary>
    private void AddScalars(BGBody.BgBodyOneofCase kind, ReadOnlySpan<long> fields)
    {
        Span<byte> bytes = stackalloc byte[LongestScalars];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, TagOf((int)kind));
        var length = 3;
        for (var i = 0; i < fields.Length; i++)
        {
            // A field at its default, zero, is left out.
            if (fields[i] != 0)
            {
                bytes[length++] = (byte)((i + 1) << 3);
                length += WriteVarint(bytes[length..], (ulong)fields[i]);
            }
        }
        bytes[2] = (byte)(length - 3);

        TakeInBuffer();
        mHash.Write(bytes[..length]);
    }

    private static int WriteFloat(Span<byte> bytes, int field, float value)
    {
        // A float field is left out when it equals zero, so negative zero too.
        if (value == 0F)
        {
            return 0;
        }
        bytes[0] = (byte)((field << 3) | (int)WireFormat.WireType.Fixed32);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[1..], value);
        return 5;
    }

    /// <summary>A varint; a negative int32, sign-extended, takes all ten bytes of its 64-bit form.</summary>
    private static int WriteVarint(Span<byte> bytes, ulong value)
    {
        var rest = value;
        var length = 0;
        while (rest >= 0x80)
        {
            bytes[length++] = (byte)(rest | 0x80);
            rest >>= 7;
        }
        bytes[length++] = (byte)rest;
        return length;
    }

    private void TakeInBuffer()
    {
        if (mBuffered)
        {
            mOutput.Flush();
            mBuffered = false;
        }
    }

    /// <summary>A length-delimited field's tag, for a number from 16 to 2,047, which takes two bytes.</summary>
    private static ushort TagOf(int number)
    {
        var tag = WireFormat.MakeTag(number, WireFormat.WireType.LengthDelimited);
        return (ushort)((tag & 0x7F) | 0x80 | ((tag >> 7) << 8));
    }

    private static Func<BGBody, IMessage>?[] PayloadsByNumber()
    {
        var fields = BGBody.Descriptor.Oneofs.Single().Fields;
        var payloads = new Func<BGBody, IMessage>?[fields.Max(field => field.FieldNumber) + 1];
        foreach (var field in fields.Where(field => field.FieldType == FieldType.Message))
        {
            var getter = typeof(BGBody).GetProperty(field.PropertyName)!.GetMethod!;
            payloads[field.FieldNumber] = getter.CreateDelegate<Func<BGBody, IMessage>>();
        }
        return payloads;
    }

    /// <summary>FNV-1a over every byte written to it.</summary>
    private sealed class HashingStream : Stream
    {
        public ulong Value { get; private set; } = FnvOffset;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var value = Value;
            foreach (var b in buffer)
            {
                value = (value ^ b) * FnvPrime;
            }

            Value = value;
        }

        public override void Flush() { }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
