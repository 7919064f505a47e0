namespace Kelm.Game;

/// <summary>The controls and sounds of <see cref="ViewChestAward"/>.</summary>
public sealed class ScriptChestAward : ScriptViewBase
{
    public required Button btnBg;
    public required RectTransform rectAwardContent;
    public required RectTransform rectTips;
    public int firstAwardSoundId;
    public int nextAwardSoundId;
    public int summarySoundId;
}
