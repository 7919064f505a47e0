namespace Kelm.Battle;

/// <summary>The slot that components of one class take in every entity.</summary>
public static class ComIndex<T>
    where T : EntityComponent
{
    public static readonly int Index = ComponentCounter.SlotOf(typeof(T));
}
