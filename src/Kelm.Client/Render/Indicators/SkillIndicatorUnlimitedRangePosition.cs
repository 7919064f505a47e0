/*
 * The circle is placed relative to mWorldPosition, the ground point in view, and not to the hero.
 * Recentre recomputes that point whenever the camera reports a change, and SetVector adds the
 * stick's offset to it. Near the rim SetVector also drives the camera, under the pointer id that
 * SetEnable begins and ends the drag with. The hero's movement is ignored, since following it
 * would pull the root away from the view.
 */
namespace Kelm.Game;

/// <summary>A landing circle that moves around the middle of the view, and scrolls the camera at the stick's rim.</summary>
public sealed class SkillIndicatorUnlimitedRangePosition()
    : SkillIndicator<ScriptSkillIndicatorUnlimitedRangePosition>(
        ESkillIndicatorType.UnlimitedRangePosition,
        FixedResKeyType.SkillIndicatorUnlimitedRangePosition
    )
{
    /// <summary>The pointer in whose name it drags the camera.</summary>
    public const int PointerId = 10000;

    /// <summary>
    /// Compared with the squared length, so the rim begins at about 0.95 of a full deflection.
    /// </summary>
    private const float RimLengthSquared = 0.9f;
    private const float SpeedUnit = 0.0001f;

    private float mMoveCameraSpeed;
    /// <summary>
    /// How far ahead of the camera, along z, the middle of the view lies; taken in whole units,
    /// unlike the select parameters.
    /// </summary>
    private float mWorldPositionOffestZPortrait;
    private float mWorldPositionOffestZLandscape;
    private Vector3 mWorldPosition;

    public override bool Init()
    {
        var table = Table.Instance;
        // A missing option gives speed 0, so the stick then leaves the camera where it is; a value
        // of 500 gives 0.05.
        mMoveCameraSpeed =
            (table.GetBattleCameraOptionProp(BattleCameraOptionType.MovementSkillIndicatorSpeed)?.Value ?? 0)
            * SpeedUnit;
        mWorldPositionOffestZPortrait = table.GetGlobalInt(GlobalType.UnlimitedRangePositionOffsetZPortrait);
        mWorldPositionOffestZLandscape = table.GetGlobalInt(GlobalType.UnlimitedRangePositionOffsetZLandscape);
        if (!base.Init())
        {
            return false;
        }

        // Registered only once the instance is bound, so a failed Init leaves no handler behind.
        EventMgr.Instance.Register(EEventType.BattleCameraChange, OnCameraChange);
        return true;
    }

    public override void Release()
    {
        EventMgr.Instance.Unregister(EEventType.BattleCameraChange, OnCameraChange);
        base.Release();
    }

    /// <summary>How far the stick moves the circle from the middle of the view, and the circle's radius.</summary>
    public override bool UpdatePara(IReadOnlyList<int> parameters)
    {
        if (!HasParameters(parameters, 2, SkillIndicatorRangePosition.TooFewParameters))
        {
            return false;
        }

        Range = Units(parameters[0]);
        SetRadius(Script?.rangePositionRect, Units(parameters[1]));
        return true;
    }

    /// <summary>The point of the ground that the camera has in view.</summary>
    public Vector3 GetWorldPosition()
    {
        var camera = CameraBehaviour.Instance?.Transform.Position ?? Vector3.Zero;
        var ahead = OrientationAdaptMgr.Instance.OrientationType switch
        {
            EScreenOrientationType.Landscape => mWorldPositionOffestZLandscape,
            EScreenOrientationType.Portrait => mWorldPositionOffestZPortrait,
            _ => 0,
        };
        // The camera's height is dropped: a camera at (10, 20, 5) with an offset of 12 gives (10,
        // 0, 17).
        return new(camera.X, 0, camera.Z + ahead);
    }

    /// <summary>
    /// Puts the circle back in the middle of the view, whereas a camera change by itself goes only
    /// through Recentre.
    /// </summary>
    public void UpdateWorldPosition()
    {
        Recentre();
        SetPosition(mWorldPosition);
    }

    /// <summary>Takes the stick as it is, not normalised.</summary>
    public override void SetVector(Vector2 vector)
    {
        // With a Range of 8, a stick at (0.5, 0) puts the circle 4 units along x from the middle.
        SetPosition(mWorldPosition + new Vector3(vector.X, 0, vector.Y) * Range);
        // A stick at (0.95, 0) has a squared length of 0.9025 and scrolls; at (0.9, 0) it has 0.81
        // and does not.
        if (vector.LengthSquared >= RimLengthSquared)
        {
            BattleCameraMgr.Instance.MoveCameraBySpeed(PointerId, vector * mMoveCameraSpeed);
        }
    }

    public override void SetPosition(Vector3 position) => Script?.rangePositionRect.Position = position;

    public override Vector3 GetPostion() => Script?.rangePositionRect.Position ?? mWorldPosition;

    public override void SetEnable(bool enable)
    {
        if (enable)
        {
            // The drag is opened under the same id that SetVector passes to MoveCameraBySpeed.
            BattleCameraMgr.Instance.StartMoveCamera(PointerId);
        }
        else
        {
            BattleCameraMgr.Instance.EndMoveCamera(PointerId);
        }

        base.SetEnable(enable);
    }

    public override void SetCancel(bool isCancel) => Paint(isCancel, Script?.rangePositionMesh);

    /// <summary>This kind follows the camera instead.</summary>
    protected override void UpdateHeroWorldPosition() { }

    private void OnCameraChange(CoreEvent e) => Recentre();

    private void Recentre()
    {
        mWorldPosition = GetWorldPosition();
        Root?.Position = mWorldPosition;
    }
}
