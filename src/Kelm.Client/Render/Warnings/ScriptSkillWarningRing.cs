namespace Kelm.Game;

/// <summary>A warning between two circles; a band grows from the inner to the outer.</summary>
public sealed class ScriptSkillWarningRing : ScriptSkillWarning
{
    public required Transform TransOut;
    public required Transform TransInner;

    public override void SetSize(int param1, int param2) =>
        (Transform.LocalScale, TransInner.LocalScale, TransOut.LocalScale) = (
            Vector3.One,
            DiscScale(param1),
            DiscScale(param2)
        );

    protected override Tween Fill(float seconds)
    {
        TransAnimation.LocalScale = TransInner.LocalScale;
        return TransAnimation.TweenScale(TransOut.LocalScale, seconds);
    }
}
