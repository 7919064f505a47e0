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
/// point is past one by more than the bar reaches out to it. A bar that finds no room between the panels and the bars
/// before it, as two squeezed between a banner and a panel, takes a place clear of the panels and those it lies on make
/// room for it there, if they can; else it is squeezed and lies on one.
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
    private readonly IReadOnlyList<Rect>[] mClearOf = new IReadOnlyList<Rect>[MostBars];
    private readonly float[] mSaved = new float[MostBars];
    private readonly PlacedBar[] mOthers = new PlacedBar[MostBars];
    private readonly List<float> mClearPlaces = [];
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
                item.IsSqueezed = false;
                continue;
            }
            item.KeepWithin(screen.XMin + EdgeGap, screen.XMax - EdgeGap);
            Insert(item, count++);
        }
        for (var i = 0; i < count; i++)
        {
            var bar = mBars[i];
            var isOwnerOnScreen = screen.Contains(bar.Place);
            mClearOf[i] = (bar.IsOwnHero, isOwnerOnScreen) switch
            {
                (true, true) => mPanelsUnderSky,
                (true, false) => panels,
                (false, true) => mAllUnderSky,
                (false, false) => mPanelsAndBanners,
            };
            mClearPlaces.Clear();
            var (height, isClear) = Settle(mClearOf[i], middle, bar, mPlaced.AsSpan(0, i), bar.Place.Y, mClearPlaces);
            Place(i, height);
            bar.IsSqueezed = !isClear && !MakeRoom(i, middle);
        }
        for (var i = 0; i < count; i++)
        {
            var (bar, clearOf) = (mBars[i], mClearOf[i]);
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
        Array.Clear(mClearOf, 0, count);
    }

    private void Place(int i, float height)
    {
        mHeights[i] = height;
        mPlaced[i] = new(mBars[i].X, mBars[i].StackBox.GetValueOrDefault(), height);
    }

    // Bar i lies on a bar before it wherever it stands clear of the panels: at each such place, the highest first so that
    // it stands over the earlier bars as it would with room, those it lies on move clear of it and of all the rest, away
    // from it. The first place where all of them find room is taken; where none does, all stay as they were. The own
    // hero's bar stays over its owner.
    private bool MakeRoom(int i, float middle)
    {
        var bar = mBars[i];
        var fallback = mHeights[i];
        mClearPlaces.Sort();
        Array.Copy(mHeights, mSaved, i);
        for (var k = mClearPlaces.Count - 1; k >= 0; k--)
        {
            var at = mClearPlaces[k];
            if ((k < mClearPlaces.Count - 1 && mClearPlaces[k + 1] == at) || IsUnderPanels(mClearOf[i], bar, at, at))
            {
                continue;
            }

            Place(i, at);
            var isRoom = true;
            for (var j = 0; j < i && isRoom; j++)
            {
                if (!IsTooClose(mPlaced[j], mPlaced[i]))
                {
                    continue;
                }

                var others = 0;
                for (var o = 0; o <= i; o++)
                {
                    if (o != j)
                    {
                        mOthers[others++] = mPlaced[o];
                    }
                }
                var other = mBars[j];
                var (height, isClear) = other.IsOwnHero
                    ? (mHeights[j], false)
                    : Settle(
                        mClearOf[j],
                        middle,
                        other,
                        mOthers.AsSpan(0, others),
                        mHeights[j],
                        null,
                        at > mHeights[j]
                    );
                isRoom = isClear;
                Place(j, height);
            }
            if (isRoom)
            {
                return true;
            }

            for (var j = 0; j < i; j++)
            {
                Place(j, mSaved[j]);
            }
        }
        Place(i, fallback);
        return false;
    }

    // Nearer than the gap that two bars keep, over each other or side by side.
    private static bool IsTooClose(PlacedBar a, PlacedBar b) =>
        a.X + a.Box.Right + BarGap > b.X + b.Box.Left
        && b.X + b.Box.Right + BarGap > a.X + a.Box.Left
        && a.Height + a.Box.Top + BarGap > b.Height + b.Box.Bottom
        && b.Height + b.Box.Top + BarGap > a.Height + a.Box.Bottom;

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

    // Where a bar stands clear of the placed bars and of the panels, from a height, and whether it found such a place.
    // It rises over the bars, or sinks under them if told to; once a panel has sent it down it sinks under them, since
    // rising would take it back under the panel. A bar squeezed between panels and bars that no move frees at last
    // stands clear of the panels, which would hide it whole. Each place it tried clear of the panels is added to the list.
    private static (float Height, bool IsClear) Settle(
        IReadOnlyList<Rect> panels,
        float middle,
        BattleHUDItem bar,
        ReadOnlySpan<PlacedBar> placed,
        float y,
        List<float>? clearOfPanels,
        bool sinking = false
    )
    {
        var box = bar.StackBox.GetValueOrDefault();
        // Side by side too: a ring edge to edge with the next bar reads as that bar's level.
        var spaced = new HudStackBox(box.Left - BarGap, box.Right + BarGap, box.Bottom - BarGap, box.Top + BarGap);
        for (var pass = 0; pass <= placed.Length + panels.Count; pass++)
        {
            var clearOfBars = PastBars(placed, bar.X, spaced, y, sinking);
            var clear = ClearOf(panels, middle, bar, clearOfBars);
            clearOfPanels?.Add(clear);
            if (clear == clearOfBars)
            {
                return (clear, true);
            }

            (y, sinking) = (clear, clear < clearOfBars);
        }
        return (y, false);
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
