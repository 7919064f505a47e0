namespace Kelm.Game;

/// <summary>For trying the fog out in a scene: reveals around the object that is tagged as the player.</summary>
public sealed class FOWCharactorRevealer : FOWRevealer
{
    private const string PlayerTag = "Player";
    private const float Radius = 10;
    private static readonly HashSet<int> mAllChara = [];

    private int mCharaID;

    public static bool Contains(int charaID) => mAllChara.Contains(charaID);

    public void InitInfo(int charaID)
    {
        mAllChara.Add(mCharaID = charaID);
        Update(0);
    }

    public override void Update(int deltaMS)
    {
        var player = Scene.FindAll<Transform>().Find(transform => transform.SceneObject.Tag == PlayerTag);
        SetValid(player is not null);
        SetPosition(player?.Position ?? Vector3.Zero);
        SetRadius(Radius);
    }

    public override void OnRelease()
    {
        mAllChara.Remove(mCharaID);
        base.OnRelease();
    }
}
