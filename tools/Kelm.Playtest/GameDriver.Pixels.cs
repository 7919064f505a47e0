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

    /// <summary>The screens under which the battle's world fills the window, up to its top edge.</summary>
    private static readonly EViewType[] WorldScreens = [EViewType.ViewBattle, EViewType.ViewScoreSettlement];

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

    /// <summary>A remark on a dark band across the top of the picture, while the battle's world fills the screen.</summary>
    private static string? DarkBandOf(Texture picture)
    {
        if (!WorldScreens.Any(screen => UIMgr.Instance.GetView(screen)?.IsShowing() == true))
        {
            return null;
        }
        var rows = DarkRowsAtTop(picture);
        return rows > picture.Height * DarkBandShare
            ? $"a dark band {rows} of {picture.Height} pixels high crosses the top of the world"
            : null;
    }
}
