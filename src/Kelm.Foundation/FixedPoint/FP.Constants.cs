/*
 * Names common fixed-point numbers, giving fractions as raws in units of 1/65536 and whole numbers
 * through the int conversion.
 */
namespace Kelm.Common;

// The raws are what the truncating operators give, not the nearest values; every client relies on them.
public readonly partial struct FP
{
    public static FP MinValue => new(long.MinValue);
    public static FP MaxValue => new(long.MaxValue);
    /// <summary>
    /// Two numbers within these bounds multiply without overflow: the raw product is at most 2^31 *
    /// 2^31 = 2^62.
    /// </summary>
    public static FP UseableMin => new(-2147483648);
    public static FP UseableMax => new(2147483648);

    public static FP Pi => new(205887);
    public static FP PiTimes2 => new(411774);
    public static FP PiOver2 => new(102943);
    public static FP PiOver4 => new(51471);
    /// <summary>
    /// Derived from Pi's raw, 205887 * 3 / 4 = 154415.25, cut to 154415; three times PiOver4 would
    /// give 154413.
    /// </summary>
    public static FP Pi3Over4 => new(154415);
    public static FP Rad_180 => new(205887);
    public static FP Rad_90 => new(102943);
    public static FP Rad_45 => new(51471);
    public static FP Rad_22_50 => new(25735);
    public static FP Deg2Rad => new(1143);
    public static FP Rad2Deg => new(3754936);

    public static FP Epsilon => new(65);
    public static FP EN1 => new(6553);
    public static FP EN2 => new(655);
    public static FP EN3 => new(65);
    public static FP EN4 => new(6);
    /// <summary>
    /// 0.00001 * 65536 is about 0.66, less than one raw step, so this equals _0.
    /// </summary>
    public static FP EN5 => new(0);

    public static FP _0_01 => new(655);
    public static FP _0_02 => new(1310);
    /// <summary>
    /// Three times the raw of _0_01, 3 * 655; converting 0.03 directly would give 1966.
    /// </summary>
    public static FP _0_03 => new(1965);
    public static FP _0_04 => new(2620);
    public static FP _0_05 => new(3275);
    public static FP _0_10 => new(6553);
    public static FP _0_20 => new(13107);
    public static FP _0_25 => new(16384);
    /// <summary>
    /// One third, 65536 / 3, and not 0.33, whose raw would be 21626.
    /// </summary>
    public static FP _0_33 => new(21845);
    public static FP _0_50 => new(32768);
    public static FP _0_75 => new(49152);
    public static FP _0_99 => new(64881);
    public static FP _1_10 => new(72089);

    /// <summary>
    /// The int conversion shifts these left by 16 bits, so 99 becomes raw 6488064.
    /// </summary>
    public static FP Minus_1 => -1;
    public static FP _0 => 0;
    public static FP _1 => 1;
    public static FP _2 => 2;
    public static FP _3 => 3;
    public static FP _4 => 4;
    public static FP _5 => 5;
    public static FP _6 => 6;
    public static FP _7 => 7;
    public static FP _8 => 8;
    public static FP _9 => 9;
    public static FP _10 => 10;
    public static FP _99 => 99;
    public static FP _100 => 100;
    public static FP _200 => 200;
    public static FP _1000 => 1000;
    public static FP _10000 => 10000;
}
