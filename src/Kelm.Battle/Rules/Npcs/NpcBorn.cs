namespace Kelm.Battle;

/// <summary>An NPC's birth: a wait, then its birth animation, under protection from creation to the end.</summary>
public sealed class NpcBorn : EntityComponent
{
    private const int Percent = 100;

    private int mDelayBornFrame;
    private int mBornFrame;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action? mOnBorn;
    private Action? mTick;

    /// <summary>True from the start of the birth animation.</summary>
    public bool IsBorn { get; private set; }

    public void Init(int delayBornMs)
    {
        mDelayBornFrame = delayBornMs * BattleTimer.FrameRate / 1000;
        entity.charState.OnBorn.Add(mOnBorn ??= OnBorn);
        entity.RegisterTick(mTick ??= Tick);
    }

    public override void Reset()
    {
        mDelayBornFrame = mBornFrame = 0;
        IsBorn = false;
    }

    private static ModelAnimationProp? GetBornAnimation(int modelId) =>
        Table
            .Instance.GetModelProp(modelId)
            ?.Animations.Select(id => Table.Instance.GetModelAnimationProp(id))
            .FirstOrDefault(animation => animation?.Name == BattleConst.NpcBornAnimation);

    private static int GetBronFrame(ModelAnimationProp animation) =>
        animation.SpeedRate == 0
            ? 0
            : animation.TotalFrame
                * BattleTimer.FrameRate
                * Percent
                / animation.SpeedRate
                / BattleTimer.AnimationFrameRate;

    private void OnBorn()
    {
        entity.charNormalStatusEffect.AddStatusEffect(BattleConst.BornBuffId, entity.handle, 1, null);
        var row = entity.npcProperty.GetNpcProp();
        if (row.BornAnimation && GetBornAnimation(row.Model) is { } animation)
        {
            mBornFrame = GetBronFrame(animation);
        }
    }

    private void Tick()
    {
        if (!IsBorn)
        {
            if (--mDelayBornFrame <= 0)
            {
                BornStart();
            }
        }
        else if (mBornFrame > 0 && --mBornFrame == 0)
        {
            BornComplete();
        }

        // A birth happens once, so its tick has nothing left to do on any later frame.
        if (IsBorn && mBornFrame <= 0)
        {
            entity.UnregisterTick(mTick!);
        }
    }

    private void BornStart()
    {
        IsBorn = true;
        Sync.SyncNpcBornNtf(entity.Eid);
        entity.charState.ChangeState(CharStateType.Born);
        if (mBornFrame < 1)
        {
            BornComplete();
        }
    }

    private void BornComplete()
    {
        entity.charState.ChangeState(CharStateType.Idle);
        entity.charNormalStatusEffect.RemoveStatusEffect(BattleConst.BornBuffId);
    }
}
