/*
 * UpdatePara stretches one lane transform to the skill's width and length and picks which of its
 * two meshes is visible; SetVector then only turns that transform.
 */
namespace Kelm.Game;

/// <summary>Shows the lane of a skill that goes straight ahead.</summary>
public sealed class SkillIndicatorRect()
    : SkillIndicator<ScriptSkillIndicatorRect>(ESkillIndicatorType.Rect, FixedResKeyType.SkillIndicatorRect)
{
    /// <summary>Length, width, and optionally 1 for the second look.</summary>
    public override bool UpdatePara(IReadOnlyList<int> parameters)
    {
        if (!HasParameters(parameters, 2, "矩形指示器至少需要2个参数，当前参数数量:{0}"))
        {
            return false;
        }

        Range = Units(parameters[0]);
        SetRadius(Script?.rangeRect, Range);
        // Parameters 1000 and 200 give a lane 10 long and 2 wide.
        Script?.pointRect.LocalScale = new(Units(parameters[1]), 1, Range);
        // With only two parameters the pattern does not match, and the first look is shown.
        var isSecondLook = parameters is [_, _, >= 1, ..];
        Script?.pointMesh1.SceneObject.SetActive(!isSecondLook);
        Script?.pointMesh2.SceneObject.SetActive(isSecondLook);
        return true;
    }

    public override void SetVector(Vector2 vector) =>
        Script?.pointRect.LocalEulerAngles = UIUtils.VectorToRotation(vector);

    /// <summary>
    /// Both looks are painted, so the hidden one has the right colour when it is switched on.
    /// </summary>
    public override void SetCancel(bool isCancel) =>
        Paint(isCancel, Script?.rangeMesh, Script?.pointMesh1, Script?.pointMesh2);
}
