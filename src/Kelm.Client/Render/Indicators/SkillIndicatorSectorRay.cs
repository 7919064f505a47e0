/*
 * Each step runs the base wedge first and then does the same for the middle ray, which is reached
 * through the base's binding seen as its derived class.
 */
namespace Kelm.Game;

/// <summary>A wedge with a ray along its middle.</summary>
public sealed class SkillIndicatorSectorRay()
    : SkillIndicatorSector(ESkillIndicatorType.SectorRay, FixedResKeyType.SkillIndicatorSectorRay)
{
    protected override string TooFewParameters => "扇形射线指示器至少需要2个参数，当前参数数量:{0}";

    private ScriptSkillIndicatorSectorRay? Ray => Script as ScriptSkillIndicatorSectorRay;

    /// <summary>
    /// The base accepts a plain sector binding as well, so the derived class is checked here.
    /// </summary>
    public override bool Init() => base.Init() && Ray is not null;

    public override bool UpdatePara(IReadOnlyList<int> parameters)
    {
        if (!base.UpdatePara(parameters) || Ray is not { } ray)
        {
            return false;
        }

        // Has to follow the base call, which sets the Range that the stretch uses.
        StretchRay(ray.pointRect, ray.pointMesh);
        return true;
    }

    public override void SetVector(Vector2 vector)
    {
        base.SetVector(vector);
        Ray?.pointRect.LocalEulerAngles = UIUtils.VectorToRotation(vector);
    }

    public override void SetCancel(bool isCancel)
    {
        base.SetCancel(isCancel);
        Paint(isCancel, Ray?.pointMesh);
    }
}
