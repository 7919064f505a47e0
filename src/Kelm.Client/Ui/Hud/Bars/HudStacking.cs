namespace Kelm.Game;

/// <summary>
/// Keeps the bars of heroes and bosses readable when their owners stand together: the own hero's bar stays over its
/// owner, in the middle of the screen where the banners and cards leave room for it; of the rest, the bar of the one
/// nearest the bottom of the screen stays over its owner, and each bar after it rises until it clears those placed
/// before. A bar that would then lie under a panel of the fixed HUD, which is drawn over it, moves clear of the panel:
/// below one in the upper half of the screen, such as the clock, and above one in the lower half, such as a card. A bar
/// that a panel sends down sinks on under the bars below it rather than lie on them. The banners count as panels for
/// every bar but the own hero's, which they leave room for: a mate's name and health stay readable beside them. A bar
/// glides to its place, but across a panel it goes at once, as it does past another bar that it would lie on. While
/// the point over its owner is on the screen, a bar stays under the screen's top edge, and within its sides until that
/// point is past one by more than the bar reaches out to it.
/// </summary>
internal sealed class HudStacking
{
    /// <summary>Units a second at which a bar rises or sinks to its new place.</summary>
    public const float LiftSpeed = 1200;

    // Far more than a battle has heroes and bosses; a full list leaves the rest where they stand.
    private const int MostBars = 16;

    // Units between a bar and a panel that it moves clear of.
    private const float PanelGap = 8;

    // Units between a bar and the screen's edge that it moves in from.
    private const float EdgeGap = 8;

    // Units of the room past the screen's top: more than a bar could rise.
    private const float Far = 100_000;

    /// <summary>
    /// Units between two bars that stand over each other or side by side: edge to edge, the name of one lies on the ring
    /// and bar of the one over it, and the pile reads as one plate.
    /// </summary>
    public const float BarGap = 12;

    private readonly BattleHUDItem[] mBars = new BattleHUDItem[MostBars];
    private readonly float[] mHeights = new float[MostBars];
    private readonly PlacedBar[] mPlaced = new PlacedBar[MostBars];
    private readonly List<Rect> mPanelsAndBanners = [];
    private readonly List<Rect> mPanelsUnderSky = [];
    private readonly List<Rect> mAllUnderSky = [];

    /// <param name="panels">The fixed HUD's panels, in the bars' space.</param>
    /// <param name="banners">The banners on screen, in that space.</param>
    /// <param name="screen">The screen, in that space.</param>
    public void Stack(
        Dictionary<int, BattleHUDItem>.ValueCollection items,
        IReadOnlyList<Rect> panels,
        IReadOnlyList<Rect> banners,
        Rect screen,
        float maxStep
    )
    {
        var middle = screen.Center.Y;
        mPanelsAndBanners.Clear();
        mPanelsAndBanners.AddRange(panels);
        mPanelsAndBanners.AddRange(banners);
        // Past the screen's top edge, as a panel for the bars whose owners stand on the screen: such a bar sinks under
        // the edge rather than show half a name.
        var sky = Rect.FromMinMax(new(screen.XMin - Far, screen.YMax), new(screen.XMax + Far, screen.YMax + Far));
        mPanelsUnderSky.Clear();
        mPanelsUnderSky.AddRange(panels);
        mPanelsUnderSky.Add(sky);
        mAllUnderSky.Clear();
        mAllUnderSky.AddRange(mPanelsAndBanners);
        mAllUnderSky.Add(sky);
        var count = 0;
        foreach (var item in items)
        {
            if (item.StackBox is null)
            {
                continue;
            }

            if (!item.IsShown || count == MostBars)
            {
                item.MoveLift(0, float.MaxValue);
                continue;
            }
            item.KeepWithin(screen.XMin + EdgeGap, screen.XMax - EdgeGap);
            Insert(item, count++);
        }
        for (var i = 0; i < count; i++)
        {
            var bar = mBars[i];
            var isOwnerOnScreen = screen.Contains(bar.Place);
            var clearOf = (bar.IsOwnHero, isOwnerOnScreen) switch
            {
                (true, true) => mPanelsUnderSky,
                (true, false) => panels,
                (false, true) => mAllUnderSky,
                (false, false) => mPanelsAndBanners,
            };
            mHeights[i] = Settle(clearOf, middle, i);
            mPlaced[i] = new(bar.X, bar.StackBox.GetValueOrDefault(), mHeights[i]);
            // The panels are drawn over the bars, so a bar that stands under one, or would pass under one on its way,
            // goes at once: gliding, it would show its name cut by the panel for a few frames.
            var step = IsUnderPanels(clearOf, bar, bar.Place.Y + bar.Lift, mHeights[i]) ? float.MaxValue : maxStep;
            bar.MoveLift(mHeights[i] - bar.Place.Y, step);
        }
        // Two bars that change places would glide through each other, one lying on the other's name for a few frames:
        // those that stand on each other on their way go to their places at once.
        for (var i = 0; i < count; i++)
        {
            for (var j = i + 1; j < count; j++)
            {
                if ((IsOnTheWay(i) || IsOnTheWay(j)) && Crosses(mBars[i], mBars[j]))
                {
                    mBars[i].MoveLift(mHeights[i] - mBars[i].Place.Y, float.MaxValue);
                    mBars[j].MoveLift(mHeights[j] - mBars[j].Place.Y, float.MaxValue);
                }
            }
        }
        Array.Clear(mBars, 0, count);
    }

    private bool IsOnTheWay(int i) => mBars[i].Place.Y + mBars[i].Lift != mHeights[i];

    private static bool Crosses(BattleHUDItem a, BattleHUDItem b) =>
        a.Covers is { } one && b.Covers is { } other && one.Intersect(other) is { Width: > 0, Height: > 0 };

    // The first panel that the bar lies under sends it one way, away from the screen's edge that the panel stands by,
    // and those it meets on that way send it on the same way: a bar under two panels of opposite halves side by side,
    // each sending it back under the other, would end under one of them. A pass for each panel at most.
    private static float ClearOf(IReadOnlyList<Rect> panels, float middle, BattleHUDItem bar, float y)
    {
        var box = bar.StackBox.GetValueOrDefault();
        var (left, right) = (bar.X + box.Left, bar.X + box.Right);
        bool? down = null;
        for (var pass = 0; pass <= panels.Count; pass++)
        {
            var moved = false;
            for (var k = 0; k < panels.Count; k++)
            {
                var panel = panels[k];
                if (
                    right <= panel.XMin
                    || panel.XMax <= left
                    || y + box.Top <= panel.YMin
                    || panel.YMax <= y + box.Bottom
                )
                {
                    continue;
                }

                y =
                    (down ??= panel.Center.Y > middle)
                        ? panel.YMin - PanelGap - box.Top
                        : panel.YMax + PanelGap - box.Bottom;
                moved = true;
            }
            if (!moved)
            {
                break;
            }
        }
        return y;
    }

    // Whether a panel crosses what the bar covers on its way between the two heights.
    private static bool IsUnderPanels(IReadOnlyList<Rect> panels, BattleHUDItem bar, float from, float to)
    {
        var box = bar.StackBox.GetValueOrDefault();
        var (left, right) = (bar.X + box.Left, bar.X + box.Right);
        var (bottom, top) = (Math.Min(from, to) + box.Bottom, Math.Max(from, to) + box.Top);
        for (var k = 0; k < panels.Count; k++)
        {
            var panel = panels[k];
            if (right > panel.XMin && panel.XMax > left && top > panel.YMin && panel.YMax > bottom)
            {
                return true;
            }
        }
        return false;
    }

    // The own hero's first, then by the height of the point over the owner, lowest first; a short list, so a plain
    // insertion.
    private void Insert(BattleHUDItem item, int count)
    {
        var at = count;
        for (; at > 0 && IsBefore(item, mBars[at - 1]); at--)
        {
            mBars[at] = mBars[at - 1];
        }

        mBars[at] = item;
    }

    private static bool IsBefore(BattleHUDItem bar, BattleHUDItem other) =>
        bar.IsOwnHero != other.IsOwnHero ? bar.IsOwnHero : bar.Place.Y < other.Place.Y;

    // Where bar i stands clear of the bars placed before it and of the panels. It rises over the bars; once a panel has
    // sent it down it sinks under them instead, since rising would take it back under the panel. A bar squeezed between
    // panels and bars that no move frees at last stands clear of the panels, which would hide it whole.
    private float Settle(IReadOnlyList<Rect> panels, float middle, int i)
    {
        var bar = mBars[i];
        var (y, sinking) = (bar.Place.Y, false);
        for (var pass = 0; pass <= i + panels.Count; pass++)
        {
            var clearOfBars = Move(i, y, sinking);
            var clear = ClearOf(panels, middle, bar, clearOfBars);
            if (clear == clearOfBars)
            {
                return clear;
            }

            (y, sinking) = (clear, clear < clearOfBars);
        }
        return y;
    }

    // Where bar i stands once it clears every bar placed before it, with room between them.
    private float Move(int i, float y, bool sinking)
    {
        var bar = mBars[i];
        var box = bar.StackBox.GetValueOrDefault();
        // Side by side too: a ring edge to edge with the next bar reads as that bar's level.
        var spaced = new HudStackBox(box.Left - BarGap, box.Right + BarGap, box.Bottom - BarGap, box.Top + BarGap);
        return PastBars(mPlaced.AsSpan(0, i), bar.X, spaced, y, sinking);
    }

    /// <summary>
    /// Where a bar stands once it clears the bars placed before it, rising over them or sinking under them. Each pass
    /// that moves it puts it beyond another, always the same way, so it is past them all within as many passes as there
    /// are bars. A height that the sum rounds a fraction short of the bar it cleared is past it all the same: moved
    /// there again and again, the bar would hold the frame for ever.
    /// </summary>
    internal static float PastBars(ReadOnlySpan<PlacedBar> placed, float x, HudStackBox box, float y, bool sinking)
    {
        for (var pass = 0; pass <= placed.Length; pass++)
        {
            var moved = false;
            foreach (var other in placed)
            {
                var clearSideways =
                    x + box.Right <= other.X + other.Box.Left || other.X + other.Box.Right <= x + box.Left;
                var (otherBottom, otherTop) = (other.Height + other.Box.Bottom, other.Height + other.Box.Top);
                if (clearSideways || y + box.Bottom >= otherTop || otherBottom >= y + box.Top)
                {
                    continue;
                }

                var past = sinking ? otherBottom - box.Top : otherTop - box.Bottom;
                moved |= past != y;
                y = past;
            }
            if (!moved)
            {
                break;
            }
        }
        return y;
    }
}
