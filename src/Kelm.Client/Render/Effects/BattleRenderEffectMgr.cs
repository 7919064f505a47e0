namespace Kelm.Game;

/// <summary>Keeps released effects while they linger, and destroys them when their time is up.</summary>
public sealed class BattleRenderEffectMgr
{
    private const int TickFrame = 30;

    // An effect may be listed twice, or be back in use: only its flag says whether it still lingers.
    private readonly List<BattleRenderEffect> mEffects = new(100);
    private int mUpdateFrame;

    public bool Init() => true;

    public void Return(BattleRenderEffect effect) => mEffects.Add(effect);

    public void Update()
    {
        if (mUpdateFrame++ < TickFrame)
        {
            return;
        }

        mUpdateFrame = 0;
        for (var i = mEffects.Count - 1; i >= 0; i--)
        {
            if (mEffects[i].IsDelayDestory)
            {
                mEffects[i].CheckDelayDestory();
            }
            else
            {
                mEffects.RemoveAt(i);
            }
        }
    }

    public void Release()
    {
        for (var i = mEffects.Count - 1; i >= 0; i--)
        {
            if (mEffects[i].IsDelayDestory)
            {
                mEffects[i].ReleaseToPool(immediate: true);
            }
        }
        mEffects.Clear();
    }
}
