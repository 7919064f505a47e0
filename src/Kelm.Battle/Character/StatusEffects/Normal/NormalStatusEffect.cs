/*
 * Carries one application of a status row from Init through ticks, refreshes and layer changes to
 * its end. The base class keeps the time and calls Apply at installation and Revert at the end,
 * where this class adds a change of the owner's scale to the effect group. Tick also casts a group
 * at intervals, and Overlap adds layers and hands the effect to the latest installer. Once it has
 * ended, refreshes and layer changes are ignored until the container returns it to the pool.
 */
namespace Kelm.Battle;

/// <summary>A buff, debuff, slow or control that stacks in layers and may act at intervals and at its end.</summary>
public sealed class NormalStatusEffect : StatusEffect
{
    private readonly CastSkillEffectParam mCastSkillEffectParam = new();
    private StatusEffectProp? mStatusEffectProp;
    private ObjHandle mInstaller;
    /// <summary>
    /// Overlap leaves this alone: a refresh restarts the duration but not the wait for the next
    /// interval.
    /// </summary>
    private int mIntervalElapse;

    public int OverlapLayer { get; private set; }

    public override int ID => Prop.Id;
    public override StatusEffectCategory Category => StatusEffectCategory.Normal;
    public override StatusEffectType Type => Prop.StatusEffectType;
    public override bool IsDeadClear => Prop.CanDeadClear;
    public override ObjHandle InstallerHandle => mInstaller;
    public override int Layer => OverlapLayer;
    public bool CanReplace => Prop.CanReplace;
    public StatusEffectOverlapType OverlapType => Prop.OverlapType;
    public string Name => Prop.Name;

    protected override int SkillEffectId => Prop.SkillEffectId;

    private StatusEffectProp Prop => mStatusEffectProp ?? throw NotInstalled();
    /// <summary>
    /// The row holds a percentage: 150 gives a factor of 1.5.
    /// </summary>
    private FP ScaleFactor => (FP)Prop.Scale / 100;

    public void Init(
        StatusEffectProp prop,
        ObjHandle installerHandle,
        Entity owner,
        int layer,
        CastSkillEffectParam? castSkillEffectParam
    )
    {
        Init(owner, prop.Duration);
        mStatusEffectProp = prop;
        mInstaller = installerHandle;
        // At least one layer, even if the row's maximum is lower: with a maximum of 3, a layer of
        // 5 becomes 3 and 0 becomes 1.
        OverlapLayer = Math.Max(1, Math.Min(layer, prop.MaxLayer));
        mCastSkillEffectParam.CopyCastSkillEffectParam(castSkillEffectParam);
    }

    public override void Tick()
    {
        base.Tick();
        // The time may have run out in the base call, and an effect that ends in this tick casts
        // no interval group.
        if (NeedDelete)
        {
            return;
        }

        mIntervalElapse += BattleTimer.DeltaTime;
        if (Prop.Interval < 1 || mIntervalElapse < Prop.Interval)
        {
            return;
        }

        // Keeps the remainder so that the rhythm does not drift: at an interval of 1000 and ticks
        // of 300, the fourth tick reaches 1200, casts and leaves 200. One tick casts once at most;
        // a longer backlog is worked off over the following ticks.
        mIntervalElapse -= Prop.Interval;
        CastOnOwner(Prop.IntervalSkillEffectId, mCastSkillEffectParam);
    }

    /// <summary>A further application: the effect group is undone and run again for the new layers and installer.</summary>
    public void Overlap(ObjHandle installerHandle, int layer, CastSkillEffectParam? castSkillEffectParam)
    {
        if (NeedDelete)
        {
            return;
        }

        // Has to run before the layers and installer change, since the group reads them from this
        // effect. Calling the group directly, not Revert and Apply, leaves the owner's scale
        // alone, so layers do not multiply it.
        RunEffectGroup(EModifyStatusType.Sub);
        RestartTime();
        if (OverlapLayer < Prop.MaxLayer)
        {
            // With a maximum of 3, 2 layers and 2 more give 3; at the maximum only time, installer
            // and cast are renewed.
            OverlapLayer = Math.Min(Prop.MaxLayer, OverlapLayer + layer);
        }

        mInstaller = installerHandle;
        mCastSkillEffectParam.CopyCastSkillEffectParam(castSkillEffectParam);
        RunEffectGroup(EModifyStatusType.Add);
        ReportUpdate();
    }

    /// <summary>The effect group is not run again: what it gave stays until a refresh or the end.</summary>
    public void RemoveLayers(int layer)
    {
        if (NeedDelete)
        {
            return;
        }

        OverlapLayer -= layer;
        if (OverlapLayer < 1)
        {
            Release();
        }
        else
        {
            ReportUpdate();
        }
    }

    public void RemoveByInstaller(ObjHandle installerHandle)
    {
        if (HasInstaller(installerHandle))
        {
            // Taking off all the layers brings the count to 0, which ends the effect.
            RemoveLayers(OverlapLayer);
        }
    }

    public int GetInstallerLayer(ObjHandle installerHandle) => HasInstaller(installerHandle) ? OverlapLayer : 0;

    public override void Reset()
    {
        mCastSkillEffectParam.Reset();
        mStatusEffectProp = null;
        mInstaller = default;
        mIntervalElapse = OverlapLayer = 0;
        base.Reset();
    }

    /// <summary>
    /// Reads the field and not Prop, which would throw for an effect that is in its pool.
    /// </summary>
    public override string ToString() =>
        $"[normal_status_effect] id:{mStatusEffectProp?.Id} name:{mStatusEffectProp?.Name} duration:{Duration} elapse:{Elapse} "
        + $"interval:{mIntervalElapse} need_delete:{NeedDelete} overlay_layer:{OverlapLayer} "
        + $"installer_inner_id:{mInstaller.inner_id}";

    protected override void Apply()
    {
        // A scale of 0 means no change of size; as a factor it would make Revert divide by zero.
        if (Prop.Scale != 0)
        {
            Owner.transform.SetScale(Owner.transform.Scale * ScaleFactor);
        }

        base.Apply();
    }

    protected override void Revert()
    {
        if (Prop.Scale != 0)
        {
            // Divides the current scale instead of restoring a saved one, so what other effects
            // have done to it since remains.
            Owner.transform.SetScale(Owner.transform.Scale / ScaleFactor);
        }

        base.Revert();
    }

    protected override void End()
    {
        // Set first, so that a group run below cannot end or refresh this effect again.
        NeedDelete = true;
        Uninstall();
        CastOnOwner(Prop.FinishSkillEffectId, mCastSkillEffectParam);
        // Cleared only after both groups have used the installer; from here on, lookups by
        // installer no longer match this effect.
        mInstaller = default;
    }
}
