namespace Kelm.Battle;

/// <summary>Marks one row of a run as failed, and lists the targets that it failed on.</summary>
public sealed class SkillEffectResult : IPoolObj
{
    public HashSet<ObjHandle> TargetFailure { get; } = new(ObjHandleComparer.Instance);

    public void Reset() => TargetFailure.Clear();
}
