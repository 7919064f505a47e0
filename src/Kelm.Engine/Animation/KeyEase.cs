namespace Kelm.Engine;

/// <summary>How a track moves from one key to the next.</summary>
public enum KeyEase
{
    Smooth,
    Linear,
    In,
    Out,
    Step,
}
