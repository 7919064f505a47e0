using Kelm.Sdk;

namespace Kelm.Game;

// The safe area is what notches and rounded corners leave of the screen.
public sealed partial class AdaptMgr
{
    private const string SafeAreaReport =
        "开启安全区适配\n{0};\nTopArea:{1};\nBottomArea:{2};\nLeftArea:{3};\nRightArea:{4};";

    private Insets mSafeArea;

    /// <summary>Scales a screen's root evenly so that it covers exactly the safe area.</summary>
    public void AdaptSafeArea(RectTransform? rect)
    {
        var safe = new Vector2(mCurWidth, mCurHeight) - mSafeArea.Total;
        if (rect == null || safe.X <= 0 || safe.Y <= 0)
        {
            return;
        }

        var scale = Math.Min(safe.X / mCurWidth, safe.Y / mCurHeight);
        Resize(rect, safe / scale);
        rect.LocalScale = Vector3.One * scale;
        rect.LocalPosition = new(
            (mSafeArea.Left - mSafeArea.Right) / 2,
            (mSafeArea.Bottom - mSafeArea.Top) / 2,
            rect.LocalPosition.Z
        );
    }

    /// <summary>The size of the whole screen, in the units of a parent that was fitted to the safe area.</summary>
    public Vector2 GetSizeWithSafeArea(RectTransform? rect, RectTransform? parent) =>
        rect == null || parent == null ? Vector2.Zero : parent.Size + InUnitsOf(parent, mSafeArea.Total);

    /// <summary>Spreads a background over the whole screen, although its parent was fitted to the safe area.</summary>
    public void AdaptBgWithSafeArea(RectTransform? rect, RectTransform? parent)
    {
        var size = GetSizeWithSafeArea(rect, parent);
        if (rect != null && parent != null && size != Vector2.Zero)
        {
            Place(rect, size, -InUnitsOf(parent, parent.LocalPosition));
        }
    }

    /// <summary>Spreads a background over a screen's root, and over the insets too when the root keeps clear of them.</summary>
    public void CoverView(RectTransform background, RectTransform view)
    {
        if (view.GetComponent<SafeAreaAdapter>() is null)
        {
            Place(background, view.Size, Vector2.Zero);
        }
        else
        {
            AdaptBgWithSafeArea(background, view);
        }
    }

    internal static void Resize(RectTransform rect, Vector2 size)
    {
        rect.SetSize(Axis.Horizontal, size.X);
        rect.SetSize(Axis.Vertical, size.Y);
    }

    internal static Vector2 InUnitsOf(Transform node, Vector2 lengths) =>
        new(lengths.X / node.LocalScale.X, lengths.Y / node.LocalScale.Y);

    private static void Place(RectTransform rect, Vector2 size, Vector2 centre)
    {
        Resize(rect, size);
        rect.Pivot = Vector2.One / 2;
        rect.LocalPosition = new(centre.X, centre.Y, rect.LocalPosition.Z);
    }

    /// <summary>Insets of a notch that is at the top of the portrait screen. Landscape may turn it to either side.</summary>
    private static Insets AroundNotch(float notch, float bottom) =>
        OrientationAdaptMgr.Instance.OrientationType switch
        {
            EScreenOrientationType.Portrait => new(0, 0, notch, bottom),
            EScreenOrientationType.Landscape => new(notch, notch, 0, bottom),
            _ => default,
        };

    private static Insets ReportedByDevice() =>
        ToolPlugin.GetNotchSize() is [var left, var right, var top, var bottom] and not [0, 0, 0, 0]
            ? new(left, right, top, bottom)
            : AroundNotch(ToolPlugin.GetNotchHeight(), 0);

    private Insets MeasureSafeArea()
    {
        var unitsPerPixel = mCurHeight / Screen.Height;
        var (insets, source) = Table.Instance.GetAdaptDeviceProp(Device.Model) is { } row
            ? (AroundNotch(row.TopArea * unitsPerPixel, row.BottomArea * unitsPerPixel), $"Device：{Device.Model}")
            : (ReportedByDevice(), $"DeviceProducer：{ToolPlugin.GetDeviceProducer()}");
        SLogger.InfoFormat(SafeAreaReport, source, insets.Top, insets.Bottom, insets.Left, insets.Right);
        return insets;
    }

    private readonly record struct Insets(float Left, float Right, float Top, float Bottom)
    {
        public Vector2 Total => new(Left + Right, Top + Bottom);
    }
}
