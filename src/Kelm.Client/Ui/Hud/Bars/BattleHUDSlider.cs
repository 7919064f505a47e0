namespace Kelm.Game;

/// <summary>Shows a fraction as the width of the image on its object.</summary>
public sealed class BattleHUDSlider : UiComponent
{
    public float fullWidth;

    private Image? Bar => field ??= GetComponent<Image>();

    // A sliced picture cannot be narrower than its own ends, so below that it is cut off instead.
    public void UpdatePercent(float percent)
    {
        if (Bar is not { } image)
        {
            return;
        }

        var (width, originWidth) = (fullWidth * percent, image.Sprite?.NativeSize.X ?? 0);
        image.Type = width >= originWidth ? ImageType.Sliced : ImageType.Filled;
        if (width < originWidth)
        {
            (image.FillMethod, image.FillReversed, image.FillAmount) = (
                FillMethod.Horizontal,
                false,
                width / originWidth
            );
        }

        RectTransform.SetSize(Axis.Horizontal, Math.Max(width, originWidth));
    }
}
