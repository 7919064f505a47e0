/*
 * UpdatePara stores the reach and opening and sizes the wedge and its two edge lines, and
 * SetVector turns them, placing each edge half the opening away from the aim. SetVector depends on
 * the stored opening, so UpdatePara has to run first, and a changed opening reaches the edges only
 * with the next SetVector. SkillIndicatorSectorRay builds on this class and adds a middle line.
 */
namespace Kelm.Game;

/// <summary>Shows the wedge that a skill sweeps.</summary>
public class SkillIndicatorSector(
    ESkillIndicatorType type = ESkillIndicatorType.Sector,
    FixedResKeyType resKey = FixedResKeyType.SkillIndicatorSector
) : SkillIndicator<ScriptSkillIndicatorSector>(type, resKey)
{
    // The whole opening, in degrees.
    private float mAngle;

    protected virtual string TooFewParameters => "扇形指示器至少需要2个参数，当前参数数量:{0}";

    /// <summary>Reach and opening.</summary>
    public override bool UpdatePara(IReadOnlyList<int> parameters)
    {
        if (!HasParameters(parameters, 2, TooFewParameters) || Script is not { } script)
        {
            return false;
        }

        (Range, mAngle) = (Units(parameters[0]), Units(parameters[1]));
        SetRadius(script.rangeRect, Range);
        script.sectorRect.LocalScale = new(2 * Range, 1, 2 * Range);
        // The shader gets the whole opening in whole degrees: a parameter of 6000 gives 60.
        script.sectorMesh.Material?.SetInt("_Angle", (int)mAngle);
        StretchRay(script.leftEdgeRect, script.leftEdgeMesh);
        StretchRay(script.rightEdgeRect, script.rightEdgeMesh);
        return true;
    }

    public override void SetVector(Vector2 vector)
    {
        var yaw = UIUtils.VectorToRotation(vector);
        Script?.sectorRect.LocalEulerAngles = yaw;
        // With an opening of 60, the edges stand 30 degrees to either side of the aim.
        Script?.leftEdgeRect.LocalEulerAngles = yaw - Vector3.Up * (mAngle / 2);
        Script?.rightEdgeRect.LocalEulerAngles = yaw + Vector3.Up * (mAngle / 2);
    }

    public override void SetCancel(bool isCancel) =>
        Paint(isCancel, Script?.rangeMesh, Script?.sectorMesh, Script?.leftEdgeMesh, Script?.rightEdgeMesh);

    /// <summary>Makes a line as long as the reach, in the proportions of its texture.</summary>
    protected void StretchRay(Transform ray, MeshRenderer mesh)
    {
        // A 64 by 256 texture gives 0.25, so at a reach of 8 the line is 2 wide and 8 long;
        // without a texture it is as wide as it is long.
        var proportion = mesh.SharedMaterial?.MainTexture is { } texture ? (float)texture.Width / texture.Height : 1;
        ray.LocalScale = new(proportion * Range, 1, Range);
    }
}
