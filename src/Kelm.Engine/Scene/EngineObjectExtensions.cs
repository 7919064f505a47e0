namespace Kelm.Engine;

/// <summary>Makes destroyed objects visible to <c>?.</c>, <c>??</c> and patterns.</summary>
public static class EngineObjectExtensions
{
    public static T? OrNull<T>(this T? target)
        where T : EngineObject => target is { IsDestroyed: false } ? target : null;
}
