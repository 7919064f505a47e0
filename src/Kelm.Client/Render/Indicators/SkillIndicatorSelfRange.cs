/*
 * Scales a single circle to the reach. It ignores SetVector and SetPosition, so GetPostion keeps
 * giving the hero's place.
 */
namespace Kelm.Game;

/// <summary>Shows only how far a skill reaches.</summary>
public sealed class SkillIndicatorSelfRange()
    : SkillIndicator<ScriptSkillIndicatorSelfRange>(
        ESkillIndicatorType.SelfRange,
        FixedResKeyType.SkillIndicatorSelfRange
    )
{
    /// <summary>Reach.</summary>
    public override bool UpdatePara(IReadOnlyList<int> parameters)
    {
        if (!HasParameters(parameters, 1, "自身范围指示器至少需要1个参数，当前参数数量:{0}"))
        {
            return false;
        }

        Range = Units(parameters[0]);
        // A parameter of 600 gives a radius of 6 and a scale of 12.
        SetRadius(Script?.rangeRect, Range);
        return true;
    }

    public override void SetCancel(bool isCancel) => Paint(isCancel, Script?.rangeMesh);
}
