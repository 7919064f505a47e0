/*
 * Holds the backdrop's sheets and button, with the blur settings that SecondViewBG copies to a
 * camera before it renders.
 */
namespace Kelm.Game;

/// <summary>The controls of a pop-up's backdrop.</summary>
public sealed class ScriptSecondViewBG : ScriptBase
{
    public required Button btnClose;
    public required RectTransform blackBg;
    public required RectTransform blurBg;
    public required RawImage rawImage;
    public float blurSize = 0.7f;
    public int blurIterations = 2;
    public int downsample = 2;
}
