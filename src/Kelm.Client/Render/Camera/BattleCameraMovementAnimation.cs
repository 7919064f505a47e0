namespace Kelm.Game;

/// <summary>Scripted camera moves. Between the halves it jumps, so that the player sees them as neighbours.</summary>
/// <param name="camera">What is moved.</param>
/// <param name="left">The left half's movement rectangle.</param>
/// <param name="right">The right half's.</param>
public sealed class BattleCameraMovementAnimation(CameraBehaviour camera, Rect left, Rect right)
{
    private readonly float mConvertMapSize = right.XMax - left.XMin;
    private bool mIsInterpolating;
    private float mInterpolateSpeed;
    private Action? mCallBack;
    private Vector3 mTargetPos;

    /// <summary>Ends any move where it is, without its callback.</summary>
    public void Stop()
    {
        (mIsInterpolating, mCallBack) = (false, null);
        Tweens.Kill(camera.Transform);
    }

    public bool IsLegalPos(Vector3 pos) =>
        (pos.X >= left.XMin && pos.X <= left.XMax) || (pos.X >= right.XMin && pos.X <= right.XMax);

    public EMapAreaType GetMapArea(Vector3 pos) =>
        pos.X < (left.XMax + right.XMin) / 2 ? EMapAreaType.Left : EMapAreaType.Right;

    /// <summary>The side that sees the halves in reverse order reaches the other one over its outer edge.</summary>
    public Vector3 ConvertTargetPos(Vector3 targetPos)
    {
        var from = GetMapArea(camera.GetLogicPosition());
        if (CameraData.IsSwapped && from != GetMapArea(targetPos))
        {
            targetPos.X += from == EMapAreaType.Left ? -mConvertMapSize : mConvertMapSize;
        }

        return targetPos;
    }

    /// <returns>False when the target is on neither half; then nothing moves and nothing is called back.</returns>
    public bool SetMoveToTargetBySpeed(Vector3 targetPos, float speed, Action? callBack)
    {
        if (!CheckTarget(targetPos))
        {
            return false;
        }

        if (speed == 0)
        {
            camera.LookAt(targetPos);
            callBack?.Invoke();
            return true;
        }
        (mTargetPos, mInterpolateSpeed, mCallBack, mIsInterpolating) = (
            ConvertTargetPos(targetPos),
            speed,
            callBack,
            true
        );
        return true;
    }

    /// <summary>Moves and turns the camera object itself; the look-at point stays behind.</summary>
    /// <inheritdoc cref="SetMoveToTargetBySpeed" path="/returns"/>
    public bool SetMoveAndRotateToTargetByTime(Vector3 targetPos, Vector3 rotation, float time, Action? callBack)
    {
        if (!CheckTarget(targetPos))
        {
            return false;
        }

        mIsInterpolating = false;
        camera.Transform.TweenLocalPosition(targetPos + camera.GetOffset(), time).OnComplete(callBack);
        camera.Transform.TweenLocalRotation(rotation, time);
        return true;
    }

    public void Update()
    {
        if (!mIsInterpolating)
        {
            return;
        }

        var current = camera.GetLogicPosition();
        var next = Vector3.StepTowards(current, mTargetPos, mInterpolateSpeed * Time.Delta);
        next.X = CameraData.IsSwapped ? WrapAtOuterEdges(next.X) : SkipGap(current.X, next.X);
        camera.LookAt(next);
        if (!CameraData.HasArrived(next, mTargetPos))
        {
            return;
        }

        mIsInterpolating = false;
        mCallBack?.Invoke();
    }

    private bool CheckTarget(Vector3 target)
    {
        if (!IsLegalPos(target))
        {
            SLogger.ErrorFormat("镜头位置点非法:{0}", target);
        }

        return IsLegalPos(target);
    }

    private float WrapAtOuterEdges(float x)
    {
        if (x < left.XMin)
        {
            mTargetPos.X += mConvertMapSize;
            return Jump(right.XMax, EMapAreaType.Left);
        }
        if (x > right.XMax)
        {
            mTargetPos.X -= mConvertMapSize;
            return Jump(left.XMin, EMapAreaType.Right);
        }
        return x;
    }

    private float SkipGap(float from, float to)
    {
        if (from <= left.XMax && to > left.XMax)
        {
            return Jump(right.XMin, EMapAreaType.Right);
        }

        if (from >= right.XMin && to < right.XMin)
        {
            return Jump(left.XMax, EMapAreaType.Left);
        }

        return to;
    }

    private static float Jump(float x, EMapAreaType seenAs)
    {
        EventMgr.Instance.Dispatch(EEventType.PlayBattleChangeMapAreaEffect, (int)seenAs);
        return x;
    }
}
