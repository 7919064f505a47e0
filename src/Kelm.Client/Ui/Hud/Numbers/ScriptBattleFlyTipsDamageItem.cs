namespace Kelm.Game;

/// <summary>A floating number. A template has only the marks that its kind can show, each in two colours.</summary>
public sealed class ScriptBattleFlyTipsDamageItem : ScriptBase
{
    public required Text textValue;
    public required Animator animator;
    public RectTransform? criteMark;
    public RectTransform? criteMarkRed;
    public RectTransform? criteMarkWhite;
    public RectTransform? restraintMark;
    public RectTransform? restraintMarkRed;
    public RectTransform? restraintMarkWhite;
    public RectTransform? beRestrainedMark;
    public RectTransform? beRestrainedMarkRed;
    public RectTransform? beRestrainedMarkWhite;

    /// <summary>The animator's states for an ordinary and for a large number.</summary>
    public List<string> leftAnimations = [];
    public List<string> rightAnimations = [];

    /// <summary>When the own side was hit.</summary>
    public Color color1;

    /// <summary>When the own side hit.</summary>
    public Color color2;

    /// <summary>Seconds.</summary>
    public float duration;
}
