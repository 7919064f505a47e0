/*
 * Runs an area's lifetime and reports its interval and finish phases to SyncMgr. Init registers
 * the tick and subscribes to a pooled DurationEffect, whose callbacks record the delay phase, send
 * the syncs or end the area. Tick advances the effect and ends the area when its Life is used up.
 * Release gives the effect back to the pool, and Reset then clears the fields and listeners for
 * the next use.
 */
namespace Kelm.Battle;

/// <summary>An area that stays where it was placed, and tells the presentation the phases of its duration effect.</summary>
public sealed class AreaMagicCtrl : EntityComponent
{
    /// <summary>
    /// Stands in when no row is set, so that Id and the callbacks need no null test. It is shared
    /// by the instances and must not be written to.
    /// </summary>
    private static readonly AreaMagicProp NoRow = new();

    /// <summary>
    /// The delegates are bound to this object, not to an owner, so they are created once and stay
    /// valid through Reset.
    /// </summary>
    private readonly Action mTick;
    private readonly Action mDestory;
    private readonly Action<int> mOnDelay;
    private readonly Action<int> mOnInterval;
    private readonly Action<int> mOnFinish;

    private AreaMagicProp mAreaMagicProp = NoRow;
    private DurationEffect? mDurationEffect;
    private int mElapse;

    public AreaMagicCtrl()
    {
        mTick = Tick;
        mDestory = Destory;
        mOnDelay = OnDelay;
        mOnInterval = OnInterval;
        mOnFinish = OnFinish;
    }

    public BTEvent OnDoDestory { get; } = new();

    /// <summary>The area starts by showing its delay effect instead of its main one.</summary>
    public bool PlayDelayEffect { get; private set; }
    public int Id => mAreaMagicProp.Id;

    public bool Init(AreaMagicProp prop, ObjHandle trigger, CastSkillEffectParam? castSkillEffectParam)
    {
        entity.RegisterTick(mTick);
        mAreaMagicProp = prop;
        var effect = ClassPoolMgr.Instance.Get<DurationEffect>();
        // Lets the effect end the area by itself, possibly before Life has run out.
        effect.OnOverIntervalTackCout.Add(mDestory);
        effect.OnDoDelay.Add(mOnDelay);
        effect.OnDoInterval.Add(mOnInterval);
        effect.OnDoFinish.Add(mOnFinish);
        // If the effect cannot start, it goes straight back to the pool; the area still exists for
        // its Life, without an effect.
        if (effect.Init(prop.DurationEffectId, prop.Life, trigger, entity, castSkillEffectParam))
        {
            mDurationEffect = effect;
        }
        else
        {
            ClassPoolMgr.Instance.Return(effect);
        }
        return true;
    }

    public void Destory()
    {
        // Marked invalid first, so the listeners already see the entity as ended.
        entity.SetInvalid();
        OnDoDestory.Invoke();
    }

    public override void Release()
    {
        // The effect must clean up before it is returned, since the pool may hand it out again.
        // The field itself is cleared later, in Reset.
        mDurationEffect?.Release();
        ClassPoolMgr.Instance.Return(mDurationEffect);
    }

    public override void Reset()
    {
        mAreaMagicProp = NoRow;
        mDurationEffect = null;
        mElapse = 0;
        PlayDelayEffect = false;
        OnDoDestory.Clear();
    }

    private void Tick()
    {
        mElapse += BattleTimer.DeltaTime;
        // The effect ticks before the life test, so the final step still counts: with a step of 50
        // and a Life of 100 it ticks at 50 and at 100, and then the area ends.
        mDurationEffect?.Tick();
        if (mElapse >= mAreaMagicProp.Life)
        {
            Destory();
        }
    }

    /// <summary>
    /// False when the row has no delay effect, and OnInterval then sends nothing.
    /// </summary>
    private void OnDelay(int id) => PlayDelayEffect = mAreaMagicProp.DelayEffectId > 0;

    private void OnInterval(int id)
    {
        if (PlayDelayEffect && mAreaMagicProp.EffectId > 0)
        {
            Sync.SyncAreaMagicDoInterval(entity.Eid);
        }
    }

    private void OnFinish(int id)
    {
        // A row without a finish effect gives the presentation nothing to show, so no message is
        // sent.
        if (mAreaMagicProp.FinishEffectId > 0)
        {
            Sync.SyncAreaMagicDoFinish(entity.Eid);
        }
    }
}
