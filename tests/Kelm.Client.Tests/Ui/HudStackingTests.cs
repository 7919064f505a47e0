namespace Kelm.Client.Tests.Ui;

public sealed class HudStackingTests
{
    private static readonly HudStackBox Hero = new(-97, 88, 8, 88);

    public static TheoryData<float, float, bool, float> Bars =>
        new()
        {
            // A bar under one to rise over, whose top minus the bar's foot rounds a fraction short of it.
            { -121.01927947998047f, -150, false, -129.01929f },
            { 0, -40, false, -8 },
            { 0, -20, true, -138 },
            // A height that is not a number, as a bar's owner at no place on the screen has.
            { float.NaN, 0, false, float.NaN },
        };

    [Theory]
    [MemberData(nameof(Bars))]
    public async Task A_bar_is_placed_past_the_one_before_it_within_a_frame(
        float otherTop,
        float from,
        bool sinking,
        float expected
    )
    {
        PlacedBar[] placed = [new(0, Hero with { Top = 0, Bottom = -50 }, otherTop)];

        var token = TestContext.Current.CancellationToken;
        var placing = Task.Run(() => HudStacking.PastBars(placed, 0, Hero, from, sinking), token);

        var first = await Task.WhenAny(placing, Task.Delay(TimeSpan.FromSeconds(10), token));
        Assert.True(first == placing, "The bar was still being placed after 10 s.");
        Assert.Equal(expected, await placing);
    }
}
