/*
 * Holds the template parts that SkillIndicatorUnlimitedRangePosition moves, scales and paints.
 */
namespace Kelm.Game;

/// <summary>The target circle alone.</summary>
public sealed class ScriptSkillIndicatorUnlimitedRangePosition : ScriptBase
{
    public required Transform rangePositionRect;
    public required MeshRenderer rangePositionMesh;
}
