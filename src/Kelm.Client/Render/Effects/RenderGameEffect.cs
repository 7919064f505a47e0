namespace Kelm.Game;

/// <summary>An effect that belongs to no entity, shown between two battle times.</summary>
public sealed class RenderGameEffect : IPoolObj
{
    private const int MillisecondsPerSecond = 1000;

    private int mEffectId;
    private int mCreateTime;

    // 0 for an effect that stays until the battle ends.
    private int mDestoryTime;
    private bool mIsCreated;
    private Vector3 mPositon;
    private Quaternion mRotation;
    private BattleRenderEffect? mEffect;

    /// <summary>Set once its time is up.</summary>
    public bool Destory { get; private set; }

    /// <summary>Times are milliseconds. A destroy delay of 0 takes the row's; a negative one never ends.</summary>
    public bool Init(
        int effectId,
        int initTimeStamp,
        int createDelay,
        int destoryDelay,
        Vector3 position,
        Quaternion rotation
    )
    {
        if (effectId == 0)
        {
            return false;
        }

        if (destoryDelay == 0)
        {
            if (Table.Instance.GetEffectProp(effectId) is not { } prop)
            {
                SLogger.ErrorFormat("effectProp is null, effectId:{0}", effectId);
                return false;
            }
            // The row counts seconds, as the effect layer does for the time an effect lingers.
            destoryDelay = prop.DelayDestroyTime * MillisecondsPerSecond;
        }
        (mEffectId, mCreateTime, mPositon, mRotation) = (effectId, initTimeStamp + createDelay, position, rotation);
        mDestoryTime = destoryDelay > 0 ? mCreateTime + destoryDelay : 0;
        return true;
    }

    public void Update(int battleTime)
    {
        Destory |= mDestoryTime > 0 && battleTime >= mDestoryTime;
        if (Destory || mIsCreated || battleTime < mCreateTime)
        {
            return;
        }

        mIsCreated = true;
        mEffect = BattleRenderEffect.Create(mEffectId, Table.DefaultSkinIndex, isSelfFaction: true);
        mEffect?.Play(mPositon, mRotation, 1, 0);
    }

    public void SetPosition(Vector3 position) => mEffect?.SetPosition(position);

    public void SetRotation(Quaternion rotation) => mEffect?.SetRotation(rotation);

    public void Release(bool immediate)
    {
        mEffect?.ReleaseToPool(immediate);
        mEffect = null;
    }

    public void Reset() => (mEffect, Destory, mIsCreated) = (null, false, false);
}
