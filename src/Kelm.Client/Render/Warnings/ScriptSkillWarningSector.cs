/*
 * Draws a wedge by writing its opening angle to two shader materials, one for the mark and one for
 * the fill, and turning two edge lines to match. OnCreated fetches the materials that SetSize
 * writes to and OnDestroyed destroys, so a size set before OnCreated loses its angle.
 */
namespace Kelm.Game;

/// <summary>A wedge-shaped warning that fills from its tip.</summary>
public sealed class ScriptSkillWarningSector : ScriptSkillWarning
{
    private static readonly ShaderProperty Angle = "_Angle";

    public required Transform TransSector;
    public required Transform TransLineLeft;
    public required Transform TransLineRight;

    private Material? mMaterial;
    private Material? mMaterialAnimation;

    /// <summary>The second parameter is the opening in degrees.</summary>
    public override void SetSize(int param1, int param2)
    {
        Transform.LocalScale = DiscScale(param1);
        mMaterial?.SetFloat(Angle, param2);
        mMaterialAnimation?.SetFloat(Angle, param2);
        // Half the opening goes to each side, and the float division keeps odd values exact: 45
        // gives -22.5 and 22.5.
        TransLineLeft.LocalRotation = Quaternion.Euler(0, -param2 / 2f, 0);
        TransLineRight.LocalRotation = Quaternion.Euler(0, param2 / 2f, 0);
    }

    public override void SetActive(bool active)
    {
        // Kills the old fill on showing too, where OnDisabled does not run.
        KillFill();
        base.SetActive(active);
    }

    protected override void OnCreated()
    {
        mMaterial = TransSector.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Material;
        mMaterialAnimation = TransAnimation.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Material;
    }

    protected override void OnDestroyed()
    {
        mMaterial?.Destroy();
        mMaterialAnimation?.Destroy();
    }
}
