namespace Kelm.Game;

/// <summary>A crystal in the battle scene: it is thrown from where it dropped to where it lies, and goes with a sparkle.</summary>
public sealed class RenderCrystal : IRenderEntity
{
    private BattleRenderObject? mModel;
    private CrystalFlight mFlight;
    private bool mIsFlying;
    private float mElapse;

    public bool Delete { get; private set; }

    public void Init(int modelId, Vector3 targetPos, Vector3 bornPos)
    {
        var model = RenderPool<BattleRenderObject>.Instance.Get();
        if (!model.Init(modelId))
        {
            RenderPool<BattleRenderObject>.Instance.Return(model);
            return;
        }
        var rise = Table.Instance.GetCrystalOptionProp(CrystalOptionType.AdditionHeight)?.Value ?? 0;
        (mModel, mFlight, mIsFlying) = (model, new(bornPos, targetPos, rise / 100f), true);
        model.SetScale(1);
        model.SetPosition(bornPos);
    }

    public void Update()
    {
        if (!mIsFlying)
        {
            return;
        }

        mElapse += Time.Delta;
        mModel?.SetPosition(mFlight.PositionAt(mElapse));
        mIsFlying = mElapse < mFlight.TotalTime;
    }

    /// <summary>Tells the battle screen from where to fly the crystal to the picker's bar.</summary>
    public void PickupCrystal(int targetEid)
    {
        if (mModel is not null)
        {
            EventMgr.Instance.Dispatch(EEventType.PlayPickupCrystalEffect, (object)mModel.GetPosition(), targetEid);
        }
    }

    public void DelayDestoryModelAndPlayEffect()
    {
        if (mModel is not null)
        {
            // It lingers under the effect manager, and so outlives the crystal.
            var effect = SceneParts.TakeEffect(Table.Instance.GetGlobalInt(GlobalType.CrystalDestoryEffectId));
            effect?.Play(mModel.GetPosition(), mModel.GetRotation(), 1, 0);
            effect?.ReleaseToPool(immediate: false);
        }
        Release();
        Delete = true;
    }

    public void Release()
    {
        if (mModel is null)
        {
            return;
        }

        mModel.Release();
        RenderPool<BattleRenderObject>.Instance.Return(mModel);
        (mModel, mIsFlying) = (null, false);
    }

    public void Reset() => (mFlight, mElapse, Delete) = (default, 0, false);
}
