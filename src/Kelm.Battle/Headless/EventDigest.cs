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

    private byte[] mBuffer = [];
    private ulong mEvents = FnvOffset;

    /// <summary>Takes in the generator's state as it is now, so read it while the simulation rests.</summary>
    public ulong Value => (mEvents ^ FPMathUtils.Random.StateDigest) * FnvPrime;

    /// <summary>Answers to aiming queries are left out: only the client that asked gets them.</summary>
    public void Add(BattleMsg msg)
    {
        if (msg.CsBody.BgBodyCase == BGBody.BgBodyOneofCase.SkillSelectTarget)
        {
            return;
        }
        var size = msg.CsBody.CalculateSize();
        if (mBuffer.Length < size)
        {
            mBuffer = new byte[size];
        }
        var bytes = mBuffer.AsSpan(0, size);
        msg.CsBody.WriteTo(bytes);
        foreach (var b in bytes)
        {
            mEvents = (mEvents ^ b) * FnvPrime;
        }
    }
}
