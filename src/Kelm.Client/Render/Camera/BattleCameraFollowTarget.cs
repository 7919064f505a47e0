/*
 * Follows one hero through the position events of BattleRenderMgr. SetFollowTarget moves the
 * subscription to the new hero and either jumps there or starts an approach, which Update carries
 * on frame by frame. Once the approach has arrived, the events themselves move the camera,
 * provided following is on.
 */
namespace Kelm.Game;

/// <summary>Keeps the camera's look-at point on a hero. The hero pushes its drawn position, so no frame lags.</summary>
public sealed class BattleCameraFollowTarget(CameraBehaviour camera)
{
    private Vector3 mTargetPosition;
    private float mInterpolateSpeed;
    /// <summary>
    /// While true, Update moves the camera and a pushed position is merely stored as the new goal.
    /// </summary>
    private bool mIsInterpolating;
    private EInterpolateType mInterpolateType;

    public int FollowTargetEid { get; private set; }
    public bool Enable { get; private set; }

    public void Release()
    {
        // Entity 0 stands for no target: this ends the subscription and leaves the camera where it
        // is.
        SetFollowTarget(0, 0, EInterpolateType.FixedTime);
        SetEnable(false);
    }

    public void SetEnable(bool isEnable)
    {
        Enable = isEnable;
        // Switching off ends a running approach; switching on does not start one.
        mIsInterpolating &= isEnable;
    }

    public void FollowOwnHero()
    {
        SetEnable(true);
        SnapToOwnHero();
    }

    public void SnapToOwnHero() =>
        SetFollowTarget(BattleSystem.Instance.GetSelfHeroEid(), 0, EInterpolateType.FixedTime);

    /// <param name="speed">Zero jumps there at once, even while following is off.</param>
    public void SetFollowTarget(int eid, float speed, EInterpolateType interpolateType)
    {
        if (eid != FollowTargetEid)
        {
            BattleRenderMgr.Instance.UnregisterTargetPosChangeEvent(FollowTargetEid, OnRenderCharPosChange);
            FollowTargetEid = eid;
            if (eid != 0)
            {
                // Registering also fills in the hero's position, so the jump or approach below has
                // a goal before the first event.
                BattleRenderMgr.Instance.RegisterTargetPosChangeEvent(eid, OnRenderCharPosChange, out mTargetPosition);
            }
        }
        if (eid == 0)
        {
            return;
        }

        (mIsInterpolating, mInterpolateSpeed, mInterpolateType) = (speed != 0, speed, interpolateType);
        if (!mIsInterpolating)
        {
            LookAtGround(mTargetPosition);
        }
    }

    public void Update()
    {
        if (!mIsInterpolating)
        {
            return;
        }

        var step = mInterpolateSpeed * Time.Delta;
        // FixedTime covers a share of the remaining distance, the other way a set length: a step
        // of 0.1 is a tenth of the rest or 0.1 units.
        var next =
            mInterpolateType == EInterpolateType.FixedTime
                ? Vector3.Lerp(camera.GetLogicPosition(), mTargetPosition, step)
                : Vector3.StepTowards(camera.GetLogicPosition(), mTargetPosition, step);
        LookAtGround(next);
        mIsInterpolating = !CameraData.HasArrived(next, mTargetPosition);
    }

    private void OnRenderCharPosChange(int eid, Vector3 position)
    {
        if (eid != FollowTargetEid)
        {
            return;
        }

        mTargetPosition = position;
        if (Enable && !mIsInterpolating)
        {
            LookAtGround(position);
        }
    }

    private void LookAtGround(Vector3 position) => camera.LookAt(position with { Y = 0 });
}
