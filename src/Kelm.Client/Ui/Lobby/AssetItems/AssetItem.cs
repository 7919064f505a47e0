/*
 * Lets a screen place and scale an asset's picture through the rectangle of its script, so the
 * setters need an item whose script is there. Release puts scale, anchors, pivot and position back
 * to neutral values, so that one screen's placement does not linger on the rectangle.
 */
namespace Kelm.Game;

/// <summary>A picture of an asset, which the screen that shows it places and scales.</summary>
public abstract class AssetItem<TScript> : ItemBase<TScript>
    where TScript : ScriptBase
{
    private const float Centre = 0.5f;

    public void SetAnchor(float minX, float minY, float maxX, float maxY) =>
        (mScript.Rect.AnchorMin, mScript.Rect.AnchorMax) = (new(minX, minY), new(maxX, maxY));

    public void SetPivot(float x, float y) => mScript.Rect.Pivot = new(x, y);

    public void SetPosition(float x, float y) => mScript.Rect.AnchoredPosition = new(x, y);

    public void SetScale(float scale) => mScript.Rect.LocalScale = Vector3.One * scale;

    protected override void OnRelease()
    {
        SetScale(1);
        SetAnchor(Centre, Centre, Centre, Centre);
        SetPivot(Centre, Centre);
        SetPosition(0, 0);
    }
}
