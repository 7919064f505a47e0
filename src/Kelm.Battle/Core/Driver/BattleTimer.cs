namespace Kelm.Battle;

/// <summary>The simulation's only clock: the frame rate and the number of the frame being ticked.</summary>
public static class BattleTimer
{
    public const int AnimationFrameRate = 30;
    private const int DefaultFrameRate = 20;

    /// <summary>Tells the host the length of a frame in seconds, so that its fixed step can follow.</summary>
    public static Action<float>? FixedTimeStepChanged { get; set; }

    /// <summary>Whole milliseconds a frame.</summary>
    public static int DeltaTime { get; private set; }
    public static FP DeltaTimeSec { get; private set; }

    /// <summary>The frame as the server numbered it.</summary>
    public static int ServerFrame { get; set; }

    /// <summary>The frame counted from the end of the start delay.</summary>
    public static int BattleFrame { get; set; }

    /// <summary>Milliseconds since the end of the start delay.</summary>
    public static int CombatTime => (int)(BattleFrame * FP._1000 / FrameRate);

    public static int FrameRate
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            field = value;
            DeltaTime = (int)(FP._1000 / value);
            DeltaTimeSec = FP._1 / value;
            FixedTimeStepChanged?.Invoke(1f / value);
        }
    }

    public static void Reset()
    {
        FrameRate = DefaultFrameRate;
        ServerFrame = BattleFrame = 0;
    }
}
