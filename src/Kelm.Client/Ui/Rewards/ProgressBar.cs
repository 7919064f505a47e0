namespace Kelm.Game;

/// <summary>Bars whose fill is a rectangle of changing width.</summary>
public static class ProgressBar
{
    /// <summary>From 0 to 1; a target of nothing has been reached.</summary>
    /// <remarks>A value past its target fills the bar and no more, since a longer fill would run out of its frame.</remarks>
    public static float Share(float value, float target) => target <= 0 ? 1 : Math.Clamp(value / target, 0, 1);

    public static void Show(RectTransform fill, float fullWidth, Text label, int value, int target)
    {
        fill.SetSize(Axis.Horizontal, Share(value, target) * fullWidth);
        label.Value = Amounts.Progress(value, target);
    }
}
