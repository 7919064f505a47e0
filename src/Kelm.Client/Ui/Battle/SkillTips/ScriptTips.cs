/*
 * Holds the tip's movable content, its background and the texts for name, cooldown and
 * description.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewTips"/>.</summary>
public sealed class ScriptTips : ScriptViewBase
{
    public required RectTransform rectContent;
    public required RectTransform rectBg;
    public required Text textName;
    public required Text textCd;
    public required Text textContent;
}
