namespace Kelm.Game;

/// <summary>
/// Keeps the bars of heroes and bosses readable when their owners stand together: the bar of the one nearest the
/// bottom of the screen stays over its owner, and each bar behind it rises until it clears those below.
/// </summary>
internal sealed class HudStacking
{
    /// <summary>Units a second at which a bar rises or sinks to its new place.</summary>
    public const float LiftSpeed = 1200;

    // Far more than a battle has heroes and bosses; a full list leaves the rest where they stand.
    private const int MostBars = 16;

    private readonly BattleHUDItem[] mBars = new BattleHUDItem[MostBars];
    private readonly float[] mHeights = new float[MostBars];

    public void Stack(Dictionary<int, BattleHUDItem>.ValueCollection items, float maxStep)
    {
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
            Insert(item, count++);
        }
        for (var i = 0; i < count; i++)
        {
            mHeights[i] = Rise(i);
            mBars[i].MoveLift(mHeights[i] - mBars[i].Place.Y, maxStep);
        }
        Array.Clear(mBars, 0, count);
    }

    // By the height of the point over the owner, lowest first; a short list, so a plain insertion.
    private void Insert(BattleHUDItem item, int count)
    {
        var at = count;
        for (; at > 0 && mBars[at - 1].Place.Y > item.Place.Y; at--)
        {
            mBars[at] = mBars[at - 1];
        }

        mBars[at] = item;
    }

    // Where bar i stands once it clears every bar placed before it. Each rise puts it on top of another, and the
    // others are finite, so the search ends.
    private float Rise(int i)
    {
        var bar = mBars[i];
        var box = bar.StackBox.GetValueOrDefault();
        var y = bar.Place.Y;
        for (var moved = true; moved; )
        {
            moved = false;
            for (var j = 0; j < i; j++)
            {
                var other = mBars[j].StackBox.GetValueOrDefault();
                var x = mBars[j].Place.X;
                var clearSideways =
                    bar.Place.X + box.Right <= x + other.Left || x + other.Right <= bar.Place.X + box.Left;
                var otherTop = mHeights[j] + other.Top;
                if (clearSideways || y + box.Bottom >= otherTop || mHeights[j] + other.Bottom >= y + box.Top)
                {
                    continue;
                }

                (y, moved) = (otherTop - box.Bottom, true);
            }
        }
        return y;
    }
}
