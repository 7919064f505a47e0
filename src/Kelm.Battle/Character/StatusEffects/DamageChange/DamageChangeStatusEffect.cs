/*
 * Spends a capacity, computed by a Lua expression in Init, on the amounts that the container
 * passes in. ChangeDamage lowers what is left and lets a second expression decide what becomes of
 * the covered part; once nothing is left it calls Release, which leads to End. A further installer
 * restarts the time and refills the capacity. While the effect is installed, its capacity changes
 * through TotalValueLeft, which makes the container sum its shields again.
 */
namespace Kelm.Battle;

/// <summary>A status effect, such as a shield, that changes damage or healing until its capacity is spent.</summary>
public sealed class DamageChangeStatusEffect : SharedStatusEffect
{
    private DamageChangeStatusEffectProp? mProp;
    private int mTotalValue;
    private int mTotalValueLeft;

    public override int ID => Prop.Id;
    public override StatusEffectCategory Category => StatusEffectCategory.DamageChange;
    public override StatusEffectType Type => Prop.StatusEffectType;
    public override bool IsDeadClear => Prop.CanDeadClear;
    public string Name => Prop.Name;
    public int Priority => Prop.Priority;
    public DamageChangeStatusEffectCondType Condition => Prop.TriggerCondition;
    public DamageType DamageType => Prop.TriggerDamageType;
    public bool IsShield => Prop.IsShield;
    /// <summary>
    /// The capacity used since the last refill: 500 in all with 120 left gives 380.
    /// </summary>
    public int Deduction => mTotalValue - mTotalValueLeft;
    public int TimeLeft => base.LeftTime;

    /// <summary>The flags that this kind of effect sets are reported without a time.</summary>
    public override int LeftTime => 0;

    public int TotalValueLeft
    {
        get => mTotalValueLeft;
        private set
        {
            if (value == mTotalValueLeft)
            {
                return;
            }

            mTotalValueLeft = value;
            if (IsShield)
            {
                Owner.charDamageChangeStatusEffect.ShieldChange();
            }
        }
    }

    protected override int SkillEffectId => Prop.SkillEffectId;

    private DamageChangeStatusEffectProp Prop => mProp ?? throw NotInstalled();

    public void Init(
        DamageChangeStatusEffectProp prop,
        ObjHandle installerHandle,
        Entity owner,
        CastSkillEffectParam? castSkillEffectParam
    )
    {
        Init(owner, prop.Duration);
        mProp = prop;
        // The expression is evaluated against shared Lua state, so the owner has to be set there
        // first.
        LuaLocalVar.LocalVar.Self.SetEntity(owner);
        // Written to the fields, not the property: the container does not hold the effect yet, and
        // its Add announces the shield after installation.
        mTotalValue = mTotalValueLeft = BattleLuaMgr.Instance.CalDamageChangeStatusEffectProptotal_valueExpression(
            prop.Id
        );
        AppendInstaller(installerHandle, castSkillEffectParam);
    }

    /// <summary>Refills the capacity to what it was at first. The presentation hears only of a new installer.</summary>
    public override void AddInstaller(ObjHandle installerHandle, CastSkillEffectParam? castSkillEffectParam)
    {
        RestartTime();
        TotalValueLeft = mTotalValue;
        // A known installer keeps its place in the list and the cast stored with it; only time and
        // capacity are renewed.
        if (HasInstaller(installerHandle))
        {
            return;
        }

        AppendInstaller(installerHandle, castSkillEffectParam);
        ReportUpdate();
    }

    /// <summary>The formula replaces the part of the amount that the capacity covers; the rest passes unchanged.</summary>
    public int ChangeDamage(Entity? trigger, int value)
    {
        if (value == 0 || NeedDelete)
        {
            return value;
        }

        var rest = TotalValueLeft - value;
        if (rest > 0)
        {
            TotalValueLeft = rest;
            return Change(trigger, value);
        }

        // With 30 left and 100 coming in, rest is -70: the formula gets 30, and subtracting rest
        // adds the uncovered 70 to its result. An amount equal to the capacity gives a rest of 0
        // and ends the effect too. The formula has to run before Release, which sets the capacity
        // to 0.
        var changed = Change(trigger, TotalValueLeft);
        Release();
        return changed - rest;
    }

    public override void Reset()
    {
        mProp = null;
        mTotalValue = mTotalValueLeft = 0;
        base.Reset();
    }

    protected override void End()
    {
        // Goes through the property, so a shield's loss is announced before the finish group runs.
        TotalValueLeft = 0;
        // Flagged before the finish group: if that group adds the same row, the container makes a
        // new effect instead of refreshing this one.
        NeedDelete = true;
        CastOnOwner(Prop.FinishEffectId, CastSkillEffectParam);
        Uninstall();
        // Comes last, because the finish group and the reverse run both look up the last
        // installer.
        ClearInstallers();
    }

    private int Change(Entity? trigger, int covered)
    {
        var context = LuaLocalVar.LocalVar;
        context.Trigger.SetEntity(trigger);
        context.Self.SetEntity(Owner);
        context.Damage = covered;
        return BattleLuaMgr.Instance.CalDamageChangeStatusEffectPropchange_valueExpression(ID);
    }
}
