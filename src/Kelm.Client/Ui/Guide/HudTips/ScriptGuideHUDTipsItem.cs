namespace Kelm.Game;

/// <summary>The binding of <see cref="GuideHUDTipsItem"/>.</summary>
public sealed class ScriptGuideHUDTipsItem : ScriptBase
{
    public required Text content;
    public required Image imageRectBg;
    public required Animator animOpenAndClose;
}
