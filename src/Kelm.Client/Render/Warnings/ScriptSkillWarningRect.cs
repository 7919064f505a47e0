namespace Kelm.Game;

/// <summary>A rectangular warning along which a bar sweeps.</summary>
public sealed class ScriptSkillWarningRect : ScriptSkillWarning
{
    public override void SetSize(int param1, int param2) => Transform.LocalScale = new(param1 * Unit, 1, param2 * Unit);

    // The bar is tipped onto the ground, so its y scale is its depth.
    protected override Tween Fill(float seconds)
    {
        TransAnimation.LocalPosition = Vector3.Zero;
        return TransAnimation.TweenLocalZ(1 - TransAnimation.LocalScale.Y, seconds).OnComplete(HideFill);
    }
}
