namespace Kelm.Client.Tests;

/// <summary>Where a hint's bubble goes beside a banner that stands near the place it wants.</summary>
public sealed class NoticeBoxesTests
{
    private static readonly Rect Screen = new(new(-512, -1024), new(1024, 2048));
    private static readonly Rect Banner = new(new(-200, 0), new(400, 80));
    private static readonly Rect Bubble = new(new(-100, 0), new(200, 60));

    // Each wanted place is the bubble's lower middle; the look check reads two boxes closer than 16 units as one.
    [Theory]
    [InlineData(308, 10)] // beside the banner's right end, 8 units off
    [InlineData(-308, 40)] // beside its left end
    [InlineData(0, -68)] // under it, 8 units off
    [InlineData(0, 20)] // over its words
    public void A_bubble_keeps_room_from_a_banner_on_every_side(float x, float y)
    {
        List<Rect> taken = [Banner];
        NoticeBoxes.Widen(taken);
        var at = NoticeBoxes.KeepClear(new(x, y), Bubble, taken, Screen);

        var box = new Rect(at + Bubble.Min, Bubble.Size);
        var room = Rect.FromMinMax(Banner.Min - new Vector2(16, 16), Banner.Max + new Vector2(16, 16));
        Assert.False(box.Overlaps(room), $"the bubble at {box} stands within 16 units of the banner at {Banner}");
        Assert.True(NoticeBoxes.IsClear(at, Bubble, taken));
    }
}
