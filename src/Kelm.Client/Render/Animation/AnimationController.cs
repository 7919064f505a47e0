/*
 * Passes the base class's play, blend and speed calls on to one engine animator, which Init takes
 * in and Release or Reset lets go. The base decides whether a call gets this far; while no
 * animator is held, the calls here do nothing.
 */
namespace Kelm.Game;

/// <summary>Plays a model's animations through the engine's animator.</summary>
public sealed class AnimationController : AnimationControllerBase
{
    private Animator? mAnimator;

    public bool Init(Animator? animator, IEnumerable<int>? animationIds)
    {
        mAnimator = animator;
        mAnimator?.Speed = 1;
        // Without an animator the ids are not loaded and the base is not marked as ready, so it
        // goes on refusing to play.
        return animator is not null && InitAnimationHash(animationIds);
    }

    public override void Release()
    {
        mAnimator = null;
        base.Release();
    }

    public override void Reset()
    {
        mAnimator = null;
        base.Reset();
    }

    public override void ReturnToPool() => RenderPool<AnimationController>.Instance.Return(this);

    public override void SetEnable(bool enabled) => mAnimator.OrNull()?.Enabled = enabled;

    protected override void PlayInternal(int stateHash, float normalizedTime)
    {
        mAnimator?.Play(stateHash, normalizedTime);

        // Posed now: a model that is paused in the same frame must still show this animation.
        mAnimator?.Advance(0);
    }

    protected override void CrossfadeInternal(int stateHash, float normalizedDuration, float normalizedOffset) =>
        mAnimator?.CrossFade(stateHash, normalizedDuration, normalizedOffset);

    protected override void SetSpeedInternal(float speed) => mAnimator?.Speed = speed;
}
