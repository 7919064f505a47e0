namespace Kelm.Game;

/// <summary>The controls of a <see cref="SelectSelfGroupHeroItem"/>; each list has an entry for either team-mate.</summary>
public sealed class ScriptSelectSelfGroupHeroItem : ScriptBase
{
    public List<RectTransform> triggerRects = [];
    public List<RectTransform> rects = [];
    public List<RectTransform> rectBgs = [];
    public List<RectTransform> rectCircleBig = [];
    public List<RectTransform> rectCircleSmall = [];
    public List<Image> icons = [];
    public List<RectTransform> selectedMarks = [];
    public List<RectTransform> deadMarks = [];
    public float scaleBig;
    public float scaleSmall;
    public List<Vector2> rectPositionBig = [];
    public List<Vector2> rectPositionSmall = [];
}
