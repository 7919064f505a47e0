namespace Kelm.Battle;

/// <summary>The phases of a <see cref="DurationEffect"/>.</summary>
public enum EDurationEffectState
{
    None,
    Delay,
    Interval,
    Finish,
}
