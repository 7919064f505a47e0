namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewAssetPopup"/>.</summary>
public sealed class ScriptAssetPopup : ScriptViewBase
{
    public required Button btnBg;
    public required RectTransform rectMulAsset;
    public required RectTransform rectMulAssetParent;
    public required RectTransform rectSingleAssetParent;
    public required SceneObject objTips;
}
