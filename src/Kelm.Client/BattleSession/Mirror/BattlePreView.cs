/*
 * Keeps a predicted position and facing for one hero and eases the rendered ones toward them.
 * Update adds a predicted step for each frame that real time has reached beyond the simulation,
 * then posts the eased result as events. OnSetFrame drops the frames now simulated and replays the
 * rest from the simulated state. The constructor subscribes to input, so Release must be called
 * when the preview is finished with.
 */
using Kelm.Battle;
using OperateCommandType = ProtoComm.OperateCommandType;
using SingleCommand = ProtoComm.SingleCommand;

namespace Kelm.Game;

/// <summary>
/// Shows the own hero ahead of the simulation: it walks on for each frame that real time has reached and the simulation
/// has not, and starts again from the simulated state whenever a frame ends. Nothing here flows back into the battle.
/// </summary>
public sealed class BattlePreView
{
    private const int MaxPredictFrameCount = 30;
    private const float PosEasePerSecond = 20;
    private const float RotEasePerSecond = 15;
    private const float SpeedUnit = 100;

    /// <summary>
    /// Numbers of the frames predicted but not yet simulated, in rising order; each stands for one
    /// Step to replay.
    /// </summary>
    private readonly Queue<int> mPredictFrames = new(MaxPredictFrameCount);
    private readonly EntityInfo mEntityInfo;
    private readonly float mLogicFrameDelta;
    private readonly float mInitTime = Time.SinceStart;
    private bool mIsMove;
    private Vector3 mPredictPos;
    private Vector3 mPredictRot;
    private Vector3 mRenderPos;
    private Vector3 mRenderRot;
    private int mLastPredictFrame;
    private int mCurFrame;

    public BattlePreView(EntityInfo entityInfo, int frame, int frameRate)
    {
        mEntityInfo = entityInfo;
        mLogicFrameDelta = 1f / frameRate;
        mCurFrame = mLastPredictFrame = frame;
        mPredictPos = mRenderPos = SimulatedPos;
        mPredictRot = mRenderRot = SimulatedRot;
        InputMgr.Instance.OnDoCommand += OnDoCommand;
    }

    private Vector3 SimulatedPos => new(mEntityInfo.PosX, mEntityInfo.PosY, mEntityInfo.PosZ);
    private Vector3 SimulatedRot => new(mEntityInfo.RotX, mEntityInfo.RotY, mEntityInfo.RotZ);
    /// <summary>
    /// Counted from construction, starting at 1: at 20 frames a second, 0.26 seconds rounds to 5
    /// intervals and gives frame 6.
    /// </summary>
    private int RealFrame => (int)MathF.Round((Time.SinceStart - mInitTime) / mLogicFrameDelta) + 1;
    /// <summary>
    /// DisableMove wins over both reasons to move, running and a mobile skill.
    /// </summary>
    private bool CanMove => !Has(CharStatusType.DisableMove) && (mIsMove || Has(CharStatusType.MobileSkill));

    public void Release()
    {
        InputMgr.Instance.OnDoCommand -= OnDoCommand;
        mPredictFrames.Clear();
    }

    public void Update()
    {
        if (BattleConst.DisablePreview)
        {
            return;
        }

        PredictUpTo(RealFrame);
        var canMove = CanMove;
        // When the hero cannot move, the rendered position eases back to the simulated one, which
        // takes out any overshoot of the prediction.
        SendPosChangeEvent(Ease(mRenderPos, canMove ? mPredictPos : SimulatedPos, PosEasePerSecond), false);
        if (canMove)
        {
            SendRotChangeEvent(Ease(mRenderRot, mPredictRot, RotEasePerSecond), false);
        }
    }

    public void OnSetFrame(int frame)
    {
        mCurFrame = frame;
        // If the simulation has passed the prediction, the mark moves up with it, so frames
        // already simulated are not predicted afterwards.
        mLastPredictFrame = Math.Max(mLastPredictFrame, frame);
        while (mPredictFrames.TryPeek(out var predicted) && predicted <= frame)
        {
            mPredictFrames.Dequeue();
        }

        (mPredictPos, mPredictRot) = (SimulatedPos, SimulatedRot);
        // With 101 to 103 queued, the end of frame 101 leaves two, so two steps are walked from
        // the new simulated position.
        for (var i = 0; i < mPredictFrames.Count; i++)
        {
            Step();
        }
    }

    public void OnPosChange(Vector3 position, bool immediate)
    {
        // With the preview on, gradual changes are left to Update. An immediate one sets the
        // predicted and the rendered position together, so no easing back from the old place
        // follows.
        if (BattleConst.DisablePreview || immediate)
        {
            SendPosChangeEvent(mPredictPos = position, immediate);
        }
    }

    public void OnRotChange(Vector3 facing, bool immediate)
    {
        if (BattleConst.DisablePreview || immediate)
        {
            SendRotChangeEvent(mPredictRot = facing, immediate);
        }
    }

    public void OnStateChange(CharStateType state) => mIsMove = state == CharStateType.Run;

    /// <summary>
    /// The share of the gap closed grows with the time passed: at 20 per second, 0.02 seconds
    /// closes 40 percent, and 0.05 or more closes it all.
    /// </summary>
    private static Vector3 Ease(Vector3 from, Vector3 to, float perSecond) =>
        from + (to - from) * Math.Clamp(Time.Delta * perSecond, 0, 1);

    private bool Has(CharStatusType status) => BattleSystem.Instance.IsHaveStatus(mEntityInfo.Eid, status);

    private void PredictUpTo(int realFrame)
    {
        if (realFrame <= mCurFrame)
        {
            mLastPredictFrame = realFrame;
            return;
        }
        // With the simulation at frame 100 and real time at 103, this queues 101 to 103. If the
        // simulation stalls, prediction stops at 130 and the hero walks no further.
        while (mLastPredictFrame < Math.Min(realFrame, mCurFrame + MaxPredictFrameCount))
        {
            mPredictFrames.Enqueue(++mLastPredictFrame);
            Step();
        }
    }

    private void Step()
    {
        if (!CanMove)
        {
            return;
        }

        var speed = (mEntityInfo.HeroInfo?.MoveSpeed ?? 0) / SpeedUnit;
        var start = FPMathUtils.ToFPVector(mPredictPos);
        // The direction is the simulated facing, not mPredictRot, so turning the stick changes the
        // walk only once the simulation has turned. A missing HeroInfo gives speed 0 and no step.
        var step = FPMathUtils.ToFPVector(SimulatedRot * speed * mLogicFrameDelta);
        PathfinderUtil.InternalMove(start, start + step, out var end);
        mPredictPos = FPMathUtils.ToVector3(end);
    }

    // The hero starts turning toward the stick at once; the next simulated frame takes over again.
    private void OnDoCommand(SingleCommand cmd)
    {
        if (
            (cmd.CommandType == (int)OperateCommandType.Joystick || cmd.SubCommandType == 0)
            && cmd.Data64 is [var x, var y, var z]
        )
        {
            mPredictRot = new(FP.FromRaw(x).AsFloat, FP.FromRaw(y).AsFloat, FP.FromRaw(z).AsFloat);
        }
    }

    /// <summary>
    /// The position is stored as it is posted, so the next Ease starts from what was last shown.
    /// </summary>
    private void SendPosChangeEvent(Vector3 position, bool immediate) =>
        BattleSystem.PostVector(EEventType.BattleCharPosChange, mEntityInfo.Eid, mRenderPos = position, immediate);

    private void SendRotChangeEvent(Vector3 facing, bool immediate) =>
        BattleSystem.PostVector(EEventType.BattleCharRotChange, mEntityInfo.Eid, mRenderRot = facing, immediate);
}
