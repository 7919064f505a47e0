namespace Kelm.Game;

/// <summary>Turns the scene's light, which is mirrored for the team that sees the map from the other end.</summary>
public sealed class LightMgr : Behaviour
{
    private const int MirroredTeamIndex = 1;

    private Vector3 mInitEulerAngles;

    public static LightMgr? Instance
    {
        get => field.OrNull();
        private set;
    }

    public Quaternion GetRotation() => Transform.Rotation;

    public void SetRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void SetRotation(int teamIndex) =>
        SetRotation(Quaternion.Euler(mInitEulerAngles + Vector3.Up * (teamIndex == MirroredTeamIndex ? 180 : 0)));

    protected override void OnCreated() => (Instance, mInitEulerAngles) = (this, Transform.EulerAngles);
}
