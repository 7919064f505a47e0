namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewAssetPopup"/>.</summary>
public sealed class ScriptAssetPopup : ScriptViewBase
{
    public required Button btnBg;

    /// <summary>What the award was given for, where the bare title would leave the player guessing.</summary>
    public required Text textSource;
    public required RectTransform rectMulAsset;
    public required RectTransform rectMulAssetParent;
    public required RectTransform rectSingleAssetParent;
    public required SceneObject objTips;
}
