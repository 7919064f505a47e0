namespace Kelm.Game;

/// <summary>
/// Places the world camera at a look-at point plus an offset. Its rig outlives scenes: the lobby draws through it too,
/// and a battle sets it up before its scene has loaded.
/// </summary>
public sealed class CameraBehaviour : Behaviour
{
    private const string RigPath = "/res/camera/camera_rig.prefab";

    public Vector3 offset = new(0, 15, -8);

    private Vector3 mLogicPos;

    public static CameraBehaviour? Instance
    {
        get => field.OrNull();
        private set;
    }

    public Camera Camera => field ??= SceneObject.GetOrAddComponent<Camera>();

    /// <summary>Makes the rig, unless it is there already.</summary>
    public static CameraBehaviour Install()
    {
        if (Instance is null)
        {
            ResMgr.Instance.GetPrefabInstance(RigPath)?.SurvivesSceneLoad = true;
        }

        return Instance ?? throw new InvalidOperationException($"The camera rig {RigPath} could not be loaded.");
    }

    public static void Uninstall()
    {
        if (Instance is not { } camera)
        {
            return;
        }

        camera.Transform.Root.Destroy();
        ResMgr.Instance.ReleaseResource(RigPath);
    }

    public Vector3 GetLogicPosition() => mLogicPos;

    public void SetLogicPosition(Vector3 position)
    {
        mLogicPos = position;
        Place();
    }

    public Vector3 GetOffset() => offset;

    public void SetOffset(Vector3 offset)
    {
        this.offset = offset;
        Place();
    }

    /// <summary>Euler angles, in degrees.</summary>
    public Vector3 GetRotation() => Transform.EulerAngles;

    public void SetRoattion(Quaternion rotation)
    {
        if (!Transform.Rotation.Equals(rotation))
        {
            Transform.Rotation = rotation;
        }
    }

    public void SetFov(float fov) => Camera.FieldOfView = fov;

    public void SetEnable(bool isEnable) => Camera.Enabled = isEnable;

    /// <summary>Sets the look-at point and tells what is placed relative to the camera.</summary>
    internal void LookAt(Vector3 position)
    {
        SetLogicPosition(position);
        AnnounceChange();
    }

    internal static void AnnounceChange() => EventMgr.Instance.Dispatch(EEventType.BattleCameraChange);

    protected override void OnCreated() => Instance = this;

    private void Place()
    {
        var position = mLogicPos + offset;
        if (Transform.Position != position)
        {
            Transform.Position = position;
        }
    }
}
