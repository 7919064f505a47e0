namespace Kelm.Game;

/// <summary>The controls of every <see cref="SkillFace{TScript}"/>.</summary>
public abstract class ScriptSkillFace : ScriptBase
{
    public required Image icon;

    /// <summary>Lies over the button's touch area, so that nothing is cast while it shows.</summary>
    public required RectTransform cdMask;
    public required Image cdBg;
    public required Text textCdTime;
    public float longPressTime;
}
