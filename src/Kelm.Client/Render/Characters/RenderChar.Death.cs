/*
 * Plays out a character's death over several frames. Dead sets the flags and, for an NPC, the
 * removal timer; DeadUpdate then runs one phase a frame, first the fall and, once the body is on
 * the ground, the timer. The end of the timer only raises Delete. ResetDeath clears the whole of
 * this state.
 */
namespace Kelm.Game;

// A body falls to the ground. A hero's then lies until it revives; an NPC's lies a while, sinks and is removed.
// These moves are the model's alone: no listener hears of them.
public sealed partial class RenderChar
{
    private bool mIsDeadState;
    private bool mDeadPosYOverZero;
    private bool mDelayDelete;
    private float mDelayElpse;
    private float mDelayTime;

    /// <summary>Ready to be removed, which the manager does after its update.</summary>
    public bool Delete { get; private set; }

    public void Dead(EntityInfo entityInfo)
    {
        if (entityInfo.NpcInfo is { } npc)
        {
            // The table holds milliseconds. A missing row or a time of 0 sets Delete at once, with
            // no lying or sinking.
            SetDelayDelete((Table.Instance.GetNpcProp(npc.NpcId)?.DeathTime ?? 0) / 1000f);
        }

        mIsDeadState = true;
        // A body in the air keeps the Idle pose until FallUpdate lands it. Without a model the
        // comparison is false, and Dead is played directly.
        mDeadPosYOverZero = mRenderModel?.GetPosition().Y > 0;
        PlayOrCrassFadeAnimation(mDeadPosYOverZero ? EAnimationType.Idle : EAnimationType.Dead);
    }

    public void Revive()
    {
        mIsDeadState = false;
        PlayOrCrassFadeAnimation(EAnimationType.Idle);
    }

    private void SetDelayDelete(float delayTime)
    {
        if (delayTime == 0)
        {
            Delete = true;
        }
        else
        {
            (mDelayDelete, mDelayElpse, mDelayTime) = (true, 0, delayTime);
        }
    }

    private void DeadUpdate()
    {
        if (mDeadPosYOverZero)
        {
            FallUpdate();
        }
        else if (mDelayDelete)
        {
            DelayDeleteUpdate();
        }
    }

    private void FallUpdate()
    {
        var position = mRenderModel?.GetPosition() ?? Vector3.Zero;
        // Clamped so that a long frame cannot pass the ground: from 0.3 at speed 10, a frame of
        // 0.05 s gives 0, not -0.2.
        position.Y = MathF.Max(0, position.Y - RenderMgr.Instance.CharDeathFallSpeedInAir * Time.Delta);
        mRenderModel?.SetPosition(position);
        mDeadPosYOverZero = position.Y > 0;
        if (!mDeadPosYOverZero)
        {
            PlayOrCrassFadeAnimation(EAnimationType.Dead);
        }
    }

    private void DelayDeleteUpdate()
    {
        var settings = RenderMgr.Instance;
        mDelayElpse += Time.Delta;
        // With 2 s of lying and 1 s of sinking, the body sinks from 2 s to 3 s and is then marked.
        // Time spent falling does not count.
        if (mDelayElpse >= mDelayTime + settings.NpcDeathSinkTime)
        {
            Delete = true;
        }
        else if (mDelayElpse >= mDelayTime)
        {
            mRenderModel?.SetPosition(
                mRenderModel.GetPosition() + Vector3.Down * (settings.NpcDeathSinkSpeed * Time.Delta)
            );
        }
    }

    private void ResetDeath()
    {
        mIsDeadState = mDeadPosYOverZero = mDelayDelete = Delete = false;
        mDelayElpse = mDelayTime = 0;
    }
}
