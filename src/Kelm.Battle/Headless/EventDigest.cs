using Google.Protobuf;

namespace Kelm.Battle;

/// <summary>
/// Folds a battle's events into one number. Unlike the frame hash it covers positions, NPCs and the generator, so
/// two runs with equal digests played the same battle.
/// </summary>
public sealed class EventDigest
{
    private const ulong FnvOffset = 0xCBF29CE484222325;
    private const ulong FnvPrime = 0x100000001B3;
    private const int BufferSize = 4096;

    private readonly HashingStream mHash = new();
    private readonly CodedOutputStream mOutput;

    // The events are hashed as one stream of their encodings, which a buffer hands over in pieces.
    public EventDigest() => mOutput = new CodedOutputStream(mHash, BufferSize);

    /// <summary>Takes in the generator's state as it is now, so read it while the simulation rests.</summary>
    public ulong Value
    {
        get
        {
            mOutput.Flush();
            return (mHash.Value ^ FPMathUtils.Random.StateDigest) * FnvPrime;
        }
    }

    /// <summary>Answers to aiming queries are left out: only the client that asked gets them.</summary>
    public void Add(BattleMsg msg)
    {
        if (msg.CsBody.BgBodyCase != BGBody.BgBodyOneofCase.SkillSelectTarget)
        {
            msg.CsBody.WriteTo(mOutput);
        }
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
