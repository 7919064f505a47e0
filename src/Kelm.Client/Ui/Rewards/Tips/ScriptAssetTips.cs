/*
 * Holds the texts that ViewAssetTips fills, the rectangle it places and the button that closes it.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewAssetTips"/>.</summary>
public sealed class ScriptAssetTips : ScriptViewBase
{
    public required Button btnBg;
    public required RectTransform rectContent;
    public required Text textName;
    public required Text textContent;
}
