namespace Kelm.Common;

/// <summary>A digest's state, which a <see cref="BlockDigest{TCompression}"/> feeds a 64-byte block at a time.</summary>
internal interface IBlockCompression
{
    /// <summary>Whether the message's length ends the padding greatest byte first.</summary>
    static abstract bool LengthBigEndian { get; }

    void Compress(ReadOnlySpan<byte> block);
}
