/*
 * UpdatePara scales the circles from the select parameters, SetPosition moves the landing circle,
 * and GetPostion reads the aimed point back from that circle's transform.
 * SkillIndicatorRangePositionTarget reuses all of this with another type and template.
 */
namespace Kelm.Game;

/// <summary>Shows a skill's reach, and the circle inside it where the skill will land.</summary>
public class SkillIndicatorRangePosition(
    ESkillIndicatorType type = ESkillIndicatorType.RangePosition,
    FixedResKeyType resKey = FixedResKeyType.SkillIndicatorRangePosition
) : SkillIndicator<ScriptSkillIndicatorRangePosition>(type, resKey)
{
    public const string TooFewParameters = "范围位置指示器至少需要2个参数，当前参数数量:{0}";

    /// <summary>Reach, the target's radius, and optionally the radius of an inner circle.</summary>
    public override bool UpdatePara(IReadOnlyList<int> parameters)
    {
        if (!HasParameters(parameters, 2, TooFewParameters))
        {
            return false;
        }

        // Parameters 800 and 200 give a reach of 8 and a target radius of 2, so the circles are
        // scaled to 16 and 4.
        Range = Units(parameters[0]);
        SetRadius(Script?.rangeRect, Range);
        SetRadius(Script?.rangePositionRect, Units(parameters[1]));
        // A missing third parameter reads as 0, which hides the inner circle; it is set on each
        // call because the last skill may have shown it.
        var inner = Units(parameters.ElementAtOrDefault(2));
        Script?.insideRangeRect?.SceneObject.SetActive(inner > 0);
        if (inner > 0)
        {
            SetRadius(Script?.insideRangeRect, inner);
        }

        return true;
    }

    public override void SetPosition(Vector3 position) => Script?.rangePositionRect.Position = position;

    public override Vector3 GetPostion() => Script?.rangePositionRect.Position ?? HeroWorldPosition;

    public override void SetCancel(bool isCancel) =>
        Paint(isCancel, Script?.rangeMesh, Script?.rangePositionMesh, Script?.insideRangeMesh);
}
