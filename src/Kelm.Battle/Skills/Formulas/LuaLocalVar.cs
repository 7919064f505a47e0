namespace Kelm.Battle;

/// <summary>What a formula can see. A caller fills it in just before it asks for a value.</summary>
public sealed class LuaLocalVar
{
    /// <summary>The one context, for every battle of the process; each battle's clean-up empties it.</summary>
    public static LuaLocalVar LocalVar { get; } = new();

    public LuaEntity Trigger { get; } = new();
    public LuaEntity Target { get; } = new();
    public LuaEntity Self { get; } = new();

    /// <summary>The amount that a damage-change status is asked to change.</summary>
    public int Damage { get; set; }
    public int TargetCount { get; set; }

    /// <summary>The ground distance from trigger to target, in hundredths.</summary>
    public int Distance() =>
        Trigger.Entity?.transform is { } from && Target.Entity?.transform is { } to
            ? (int)(FPVector2.Distance(from.Position.XZ, to.Position.XZ) * 100)
            : 0;

    public int TargetStateLayer(int id, bool onlyTriggerInstalled)
    {
        if (Trigger.Entity is not { } trigger)
        {
            return 0;
        }
        return onlyTriggerInstalled
            ? Target
                .Entity?.charNormalStatusEffect?.GetStatusEffect(id, trigger.handle)
                ?.GetInstallerLayer(trigger.handle)
                ?? 0
            : Layers(Target, id);
    }

    public bool TargetExistState(int id, bool onlyTriggerInstalled) => TargetStateLayer(id, onlyTriggerInstalled) > 0;

    public int TriggerStateLayer(int id) => Layers(Trigger, id);

    public bool TriggerExistState(int id) => TriggerStateLayer(id) > 0;

    public int SelfStateLayer(int id) => Layers(Self, id);

    public bool SelfExistState(int id) => SelfStateLayer(id) > 0;

    public int Rand(int a, int b) => FPMathUtils.Range(a, b);

    /// <summary>Nothing that one battle put here may reach the next, which another client may start afresh.</summary>
    internal void Clear()
    {
        Trigger.SetEntity(null);
        Target.SetEntity(null);
        Self.SetEntity(null);
        Damage = TargetCount = 0;
    }

    private static int Layers(LuaEntity slot, int id) =>
        slot.Entity?.charNormalStatusEffect?.GetStatusEffect(id)?.OverlapLayer ?? 0;
}
