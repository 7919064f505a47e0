namespace Kelm.Playtest;

public sealed partial class GameDriver
{
    // A channel under this is near black; the palette's night, the darkest colour the screens use, lies just under it.
    private const int NearBlack = 64;

    // A row is dark when this share of it is near black, so that a few dark letters or outlines do not make one.
    private const float DarkShareOfRow = 0.9f;

    // The battle's own top edge shows grass, trees and the HUD's plates; a band of dark rows higher than this is the
    // void beyond the world.
    private const float DarkBandShare = 0.015f;

    // A forced step lays a black sheet of a little over half its strength over the window, so what shows through it has
    // no channel brighter than 115; a channel brighter than this is undimmed.
    private const int DimmedChannel = 140;

    // Under the sheet this share of the window may still be bright, for the edges of what stands over it.
    private const float UndimmedShare = 0.01f;

    // Units around what stands over the sheet that its outlines, shadows and smoothing may reach.
    private const float OverRoom = 12;

    /// <summary>The screens under which the battle's world fills the window, up to its top edge.</summary>
    private static readonly EViewType[] WorldScreens = [EViewType.ViewBattle, EViewType.ViewScoreSettlement];

    /// <summary>
    /// The screens that lay a dark sheet over the whole world, under which its top rows are dim world, not the void.
    /// </summary>
    private static readonly EViewType[] DimmingScreens = [EViewType.ViewMatchSucessCountdown];

    /// <summary>The rows of near-black pixels across the top of a picture, counted down to the first that is not.</summary>
    internal static int DarkRowsAtTop(Texture picture)
    {
        var (width, pixels) = (picture.Width, picture.Pixels);
        var rows = 0;
        for (; rows < picture.Height; rows++)
        {
            var dark = 0;
            for (var x = 0; x < width; x++)
            {
                var at = (rows * width + x) * 4;
                dark += Math.Max(pixels[at], Math.Max(pixels[at + 1], pixels[at + 2])) < NearBlack ? 1 : 0;
            }
            if (dark < width * DarkShareOfRow)
            {
                break;
            }
        }
        return rows;
    }

    /// <summary>
    /// A remark on a dark band across the top of the picture, while the battle's world fills the screen: not under a page
    /// that switches the world's camera off, such as the result page, whose own backdrop is dark at the top.
    /// </summary>
    private static string? DarkBandOf(Texture picture)
    {
        static bool IsShowing(EViewType screen) => UIMgr.Instance.GetView(screen)?.IsShowing() == true;
        var isWorldDrawn = CameraBehaviour.Instance?.Camera is not { Enabled: false };
        return isWorldDrawn && WorldScreens.Any(IsShowing) && !DimmingScreens.Any(IsShowing)
            ? DarkBandAcross(picture)
            : null;
    }

    /// <summary>A remark on a dark band across the top of a picture of the world, however much of it the band hides.</summary>
    public static string? DarkBandAcross(Texture picture)
    {
        var rows = DarkRowsAtTop(picture);
        return rows > picture.Height * DarkBandShare
            ? $"a dark band {rows} of {picture.Height} pixels high crosses the top of the world"
            : null;
    }

    /// <summary>
    /// The share of a picture, outside the given boxes in screen points, whose brightest channel passes
    /// <see cref="DimmedChannel"/>.
    /// </summary>
    private static float BrightShareOutside(Texture picture, IReadOnlyList<Rect> boxes)
    {
        var (width, height, pixels) = (picture.Width, picture.Height, picture.Pixels);
        var covered = new bool[width * height];
        var perPoint = (float)width / Screen.Width;
        foreach (var box in boxes)
        {
            // Screen points rise from the bottom edge, pixels fall from the top.
            var (left, right) = ((int)Math.Max(box.X * perPoint, 0), (int)Math.Min(box.XMax * perPoint, width));
            var (top, bottom) = (
                (int)Math.Max((Screen.Height - box.YMax) * perPoint, 0),
                (int)Math.Min((Screen.Height - box.Y) * perPoint, height)
            );
            for (var y = top; y < bottom; y++)
            {
                Array.Fill(covered, true, y * width + left, Math.Max(right - left, 0));
            }
        }
        var (open, bright) = (0, 0);
        for (var i = 0; i < covered.Length; i++)
        {
            if (covered[i])
            {
                continue;
            }
            open++;
            var at = i * 4;
            bright += Math.Max(pixels[at], Math.Max(pixels[at + 1], pixels[at + 2])) > DimmedChannel ? 1 : 0;
        }
        return open == 0 ? 0 : (float)bright / open;
    }

    /// <summary>
    /// A remark on a forced step of the tutorial whose window is not dimmed as the player sees it: everything but what
    /// stands over the guide's screen (the control, the hand, the tips, the coach and the corner figures) lies under the
    /// sheet. The drawn list says what should show and the pixels what does, so this reads the pixels.
    /// </summary>
    private static string? UndimmedStepOf(Texture picture)
    {
        if (
            UIMgr.Instance.GetView<ViewGuide>() is not { } guide
            || !guide.IsShowing()
            || guide.GetRect()?.FindDescendant("clickBg") is not { SceneObject.ActiveInHierarchy: true }
        )
        {
            return null;
        }

        var whole = new Rect(Vector2.Zero, Screen.Size);
        var over = Drawn()
            .Where(item => item.Order > guide.GetLayer() && !Inside(item.Bounds, whole))
            .Select(item => Inflate(item.Bounds, OverRoom * UnitSize()))
            .ToList();
        var share = BrightShareOutside(picture, over);
        return share > UndimmedShare
            ? $"the forced step at {guide.Control?.Name} leaves {share:P0} of the window around it undimmed"
            : null;
    }
}
