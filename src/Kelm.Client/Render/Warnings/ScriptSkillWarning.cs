namespace Kelm.Game;

/// <summary>What the shapes of warning share. Their templates are one unit across.</summary>
public abstract class ScriptSkillWarning : Behaviour, ISkillWarningEffect
{
    /// <summary>Lengths in a warning's row are hundredths.</summary>
    protected const float Unit = 0.01f;

    /// <summary>The fill.</summary>
    public required Transform TransAnimation;

    private Tween? mTweener;

    /// <summary>Takes its size from the two parameters of a warning's row.</summary>
    public abstract void SetSize(int param1, int param2);

    public virtual void SetActive(bool active) => SceneObject.OrNull()?.SetActive(active);

    public void SetPosition(Vector3 position) => Transform.Position = position;

    public void SetRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void SetParent(Transform? parent) => Transform.SetParent(parent);

    public SceneObject GetSceneObject() => SceneObject;

    public void PlayAnimation(float seconds)
    {
        KillFill();
        TransAnimation.SceneObject.SetActive(true);
        mTweener = Fill(seconds);
    }

    protected static Vector3 DiscScale(int radius) => Vector3.One * (2 * radius * Unit);

    protected virtual Tween Fill(float seconds)
    {
        TransAnimation.LocalScale = Vector3.Zero;
        return TransAnimation.TweenScale(1, seconds);
    }

    protected void KillFill() => mTweener?.Kill();

    protected void HideFill() => TransAnimation.SceneObject.OrNull()?.SetActive(false);

    protected override void OnDisabled()
    {
        KillFill();
        HideFill();
    }
}
