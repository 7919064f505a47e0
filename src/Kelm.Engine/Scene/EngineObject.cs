using System.Diagnostics.CodeAnalysis;

namespace Kelm.Engine;

/// <summary>
/// Anything that can be destroyed. A destroyed object equals null under <c>==</c>; <c>?.</c> and <c>is null</c> cannot
/// see that, so put <see cref="EngineObjectExtensions.OrNull"/> before them.
/// </summary>
public abstract class EngineObject
{
    private static int mLastId;

    public int InstanceId { get; } = Interlocked.Increment(ref mLastId);
    public bool IsDestroyed { get; private protected set; }

    [Transient]
    public virtual string Name { get; set; } = "";

    /// <summary>Destroys the object at once. Harmless when repeated, and from inside any callback.</summary>
    public virtual void Destroy() => IsDestroyed = true;

    public static bool operator ==(EngineObject? a, EngineObject? b) =>
        ReferenceEquals(a, b) || (a is null ? b is { IsDestroyed: true } : b is null && a.IsDestroyed);

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public sealed override bool Equals([NotNullWhen(true)] object? obj) => ReferenceEquals(this, obj);

    public sealed override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
