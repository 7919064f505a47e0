/*
 * UpdatePara sizes the reach and stores the icon's width and lift, which SetIcon then uses to fit
 * the picture, so UpdatePara has to come first. SetPosition moves the aimed point and GetPostion
 * reads it back from the same transform. The icon's texture is a resource held by path, given back
 * when another icon is set or the indicator is released.
 */
namespace Kelm.Game;

/// <summary>Shows a skill's reach, and a picture standing where it will put something.</summary>
public sealed class SkillIndicatorBuilding()
    : SkillIndicator<ScriptSkillIndicatorBuilding>(ESkillIndicatorType.Building, FixedResKeyType.SkillIndicatorBuilding)
{
    private const string DefaultIcon = "/res/ui/texture/skill_indicator/bg01.png";

    /// <summary>
    /// Path of the texture now held, or null when there is none to give back.
    /// </summary>
    private string? mIconRes;
    private float mIconWith;
    private float mIconOffset;

    public override void Release()
    {
        ReleaseIcon();
        base.Release();
    }

    /// <summary>Reach, one unused, the icon's width and its lift above the ground.</summary>
    public override bool UpdatePara(IReadOnlyList<int> parameters)
    {
        if (!HasParameters(parameters, 4, "the building indicator needs at least 4 parameters, but has {0}"))
        {
            return false;
        }

        (Range, mIconWith, mIconOffset) = (Units(parameters[0]), Units(parameters[2]), Units(parameters[3]));
        SetRadius(Script?.rangeRect, Range);
        return true;
    }

    public void SetIcon(string icon)
    {
        ReleaseIcon();
        var path = icon.Length == 0 ? DefaultIcon : $"/res/ui/icon/skill_indicator/{icon}.png";
        if (Script is not { } script || ResMgr.Instance.GetResource<Texture>(path) is not { } texture)
        {
            return;
        }

        mIconRes = path;
        script.iconMesh.Material?.MainTexture = texture;
        // Keeps the texture's proportions: a width of 2 with a 100 by 200 texture gives a height
        // of 4.
        var height = mIconWith * texture.Height / texture.Width;
        script.iconRect.LocalScale = new(mIconWith, height, 1);
        // Half the height is added so that the lower edge sits at the lift: height 4 and lift 0.5
        // put the middle at 2.5.
        script.iconRect.LocalPosition = Vector3.Up * (height / 2 + mIconOffset);
    }

    public override void SetPosition(Vector3 position) => Script?.rangePositionRect.Position = position;

    public override Vector3 GetPostion() => Script?.rangePositionRect.Position ?? HeroWorldPosition;

    public override void SetCancel(bool isCancel)
    {
        // The icon goes back to white instead of blue, so that the picture keeps its own colours.
        Paint(isCancel, Script?.rangeMesh);
        Script?.iconMesh.Material?.Color = isCancel ? UIUtils.String2Color(ColorRed) : Color.White;
    }

    private void ReleaseIcon()
    {
        if (mIconRes is not null)
        {
            ResMgr.Instance.ReleaseResource(mIconRes);
        }

        mIconRes = null;
    }
}
