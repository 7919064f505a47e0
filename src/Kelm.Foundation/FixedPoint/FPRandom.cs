namespace Kelm.Common;

/// <summary>The Mersenne Twister MT19937, with ranges in integers and in fixed point.</summary>
public sealed class FPRandom
{
    public const int MaxRandomInt = int.MaxValue;

    private const int StateWords = 624;
    private const int TwistOffset = 397;
    private const uint UpperBit = 0x80000000;
    private const int Thousandths = 1000;

    private static readonly uint[] mag01 = [0, 0x9908B0DF];

    private readonly uint[] mt = new uint[StateWords];
    private int mti;

    public FPRandom(int value) => init_genrand((uint)value);

    /// <summary>Folds the whole state into one number, so that two runs can be compared without drawing.</summary>
    public ulong StateDigest => mt.Aggregate((ulong)mti, (digest, word) => (digest ^ word) * 0x100000001B3);

    public static FPRandom New(int value) => new(value);

    public void init_genrand(uint s)
    {
        mt[0] = s;
        for (mti = 1; mti < StateWords; mti++)
        {
            mt[mti] = 1812433253 * (mt[mti - 1] ^ (mt[mti - 1] >> 30)) + (uint)mti;
        }
    }

    public uint genrand_int32()
    {
        if (mti >= StateWords)
        {
            Twist();
        }

        var y = mt[mti++];
        y ^= y >> 11;
        y ^= (y << 7) & 0x9D2C5680;
        y ^= (y << 15) & 0xEFC60000;
        return y ^ (y >> 18);
    }

    public int genrand_int31() => (int)(genrand_int32() >> 1);

    public int Next() => genrand_int31();

    /// <summary>Both bounds are included and may come in either order; equal bounds draw nothing.</summary>
    public int Next(int min, int max)
    {
        if (min == max)
        {
            return min;
        }

        var (low, high) = (Math.Min(min, max), Math.Max(min, max));
        return Next() % (high - low + 1) + low;
    }

    /// <summary>From 0 to 1 inclusive.</summary>
    public FP NextFP() => new(Next() * FP.RAW_ONE / MaxRandomInt);

    /// <summary>Between the bounds in steps of one thousandth; equal bounds draw nothing.</summary>
    public FP Next(float min, float max)
    {
        var (a, b) = ((int)(min * Thousandths), (int)(max * Thousandths));
        if (a == b)
        {
            return (FP)a / Thousandths;
        }

        var (low, high) = (Math.Min(a, b), Math.Max(a, b));
        return FPMath.Floor(NextFP() * (high - low + 1) + low) / Thousandths;
    }

    private void Twist()
    {
        for (var k = 0; k < StateWords; k++)
        {
            var y = (mt[k] & UpperBit) | (mt[(k + 1) % StateWords] & ~UpperBit);
            mt[k] = mt[(k + TwistOffset) % StateWords] ^ (y >> 1) ^ mag01[y & 1];
        }
        mti = 0;
    }
}
