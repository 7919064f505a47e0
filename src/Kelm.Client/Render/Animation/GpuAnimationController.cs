/*
 * Drives a GpuAnimationRender with the calls that the base class lets through, and repeats each
 * one to an optional hook. Init supplies the player and the animation ids; the hooks are set
 * separately and are cleared by Release. Whoever listens gets the same values in the same order as
 * the player.
 */
namespace Kelm.Game;

/// <summary>Plays a model's animations from baked frames. Its hooks let a replacement template keep in step.</summary>
public sealed class GpuAnimationController : AnimationControllerBase
{
    private GpuAnimationRender? mAnimation;

    public Action<int, float>? OnPlay { get; set; }
    public Action<int, float, float>? OnCrossFade { get; set; }
    public Action<float>? OnSetSpeed { get; set; }
    public Action<bool>? OnSetEnable { get; set; }

    public bool Init(GpuAnimationRender? animation, IEnumerable<int>? animationIds)
    {
        mAnimation = animation;
        return animation is not null && InitAnimationHash(animationIds);
    }

    public override void Release()
    {
        // Stopped while the reference is still held. The player forgets its clip, but the last
        // pose stays on the renderers.
        mAnimation?.Stop();
        (mAnimation, OnPlay, OnCrossFade, OnSetSpeed, OnSetEnable) = (null, null, null, null, null);
        base.Release();
    }

    public override void Reset()
    {
        mAnimation = null;
        base.Reset();
    }

    public override void ReturnToPool() => RenderPool<GpuAnimationController>.Instance.Return(this);

    public override void SetEnable(bool enabled)
    {
        mAnimation.OrNull()?.Enabled = enabled;
        OnSetEnable?.Invoke(enabled);
    }

    protected override void PlayInternal(int stateHash, float normalizedTime)
    {
        mAnimation?.Play(stateHash, normalizedTime);
        // Hooks are called even when no player is held, and after it when there is one.
        OnPlay?.Invoke(stateHash, normalizedTime);
    }

    protected override void CrossfadeInternal(int stateHash, float normalizedDuration, float normalizedOffset)
    {
        mAnimation?.CrossFade(stateHash, normalizedDuration, normalizedOffset);
        OnCrossFade?.Invoke(stateHash, normalizedDuration, normalizedOffset);
    }

    protected override void SetSpeedInternal(float speed)
    {
        mAnimation?.Speed = speed;
        // The final speed, with the animation's own rate applied and the sign removed.
        OnSetSpeed?.Invoke(speed);
    }
}
