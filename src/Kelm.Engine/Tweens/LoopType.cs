namespace Kelm.Engine;

/// <summary>How a looping tween gets from the end of one loop to the start of the next.</summary>
public enum LoopType
{
    Restart,
    Yoyo,
}
