namespace Kelm.Engine;

/// <summary>What a routine yields in order to wait. Yielding null waits one frame.</summary>
public sealed class Wait : IPending
{
    private const float Rounding = 1e-5f;
    private readonly Func<bool> mCondition;

    private Wait(Func<bool> condition) => mCondition = condition;

    public bool IsDone => mCondition();

    public static Wait Until(Func<bool> condition) => new(condition);

    /// <summary>Scaled seconds, counted from this call.</summary>
    public static Wait Seconds(float seconds)
    {
        var end = Time.SinceStart + seconds - Rounding;
        return new(() => Time.SinceStart >= end);
    }

    public static Wait RealSeconds(float seconds)
    {
        var end = Time.UnscaledSinceStart + seconds - Rounding;
        return new(() => Time.UnscaledSinceStart >= end);
    }
}
