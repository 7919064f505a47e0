namespace Kelm.Game;

/// <summary>
/// Where a rectangle stands, and how large, while the screen is wide; its place in the template is the tall one. A
/// screen that opens in either shape, or stays open through a turn, places its rectangles each time it opens and turns.
/// </summary>
public sealed class WidePlacement : UiComponent
{
    /// <summary>The anchored position on a wide screen; unset keeps the template's.</summary>
    public Vector2 At = new(float.NaN, float.NaN);

    /// <summary>The scale on a wide screen, on both axes.</summary>
    public float Scale = 1;

    private (Vector2 At, Vector3 Scale)? mTall;

    /// <summary>Places every rectangle under the root, inactive ones included, for the shape the screen has now.</summary>
    public static void PlaceAll(Transform root)
    {
        var isWide = Screen.Width > Screen.Height;
        foreach (var placement in root.GetComponentsInChildren<WidePlacement>(includeInactive: true))
        {
            placement.Place(isWide);
        }
    }

    public void Place(bool isWide)
    {
        var rect = RectTransform;
        var tall = mTall ??= (rect.AnchoredPosition, rect.LocalScale);
        (rect.AnchoredPosition, rect.LocalScale) = isWide
            ? (float.IsNaN(At.X) ? tall.At : At, new(Scale, Scale, tall.Scale.Z))
            : tall;
    }
}
