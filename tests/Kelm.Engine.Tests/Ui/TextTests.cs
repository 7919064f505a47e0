/*
 * Checks where wrapped text may break by narrowing and widening a box and reading ShownLines after
 * each new width, with no frame run between. One test demands that options, paths and quoted words
 * stay whole, the other that an ordinary hyphenated word can still be split.
 */
namespace Kelm.Engine.Tests;

public sealed class TextTests : UiTest
{
    [Theory]
    [InlineData("Close it first, or start this one with --profile and another folder.")]
    [InlineData("Kelm is already running with the profile folder /tmp/kelm-profile-ab12/ann-2 now.")]
    [InlineData("Give it --log-level debug or --skip-tutorial, then C:\\Games\\kelm-data and go.")]
    [InlineData("Start it with \"--log-level debug\" or (--skip-tutorial) and wait for wave x-5 there.")]
    public void A_line_breaks_between_words_and_never_inside_an_option_or_a_path(string value)
    {
        var text = Add<Text>(0, 0, 100, 2000);
        text.FontSize = 30;
        var words = value.Split(' ').ToHashSet();
        // Measured at the final font size and before wrapping is on, so each width is that of the
        // word on one line.
        var widest = words.Max(word =>
        {
            text.Value = word;
            return text.PreferredWidth;
        });
        (text.Value, text.Wrap) = (value, true);

        // Every width from the widest word to the whole text in one line.
        for (var width = (int)widest + 1; width <= 1600; width += 8)
        {
            text.RectTransform.SetSize(Axis.Horizontal, width);
            var pieces = text.ShownLines.SelectMany(line => line.Split(' ')).Where(word => word != "");
            // A piece that is not one of the original words was cut from one.
            var broken = pieces.FirstOrDefault(word => !words.Contains(word));
            Assert.True(
                broken is null,
                $"\"{broken}\" stands alone on a line {width} wide: {string.Join(" | ", text.ShownLines)}"
            );
        }
    }

    [Fact]
    public void A_word_that_a_hyphen_joins_may_still_break_after_it()
    {
        var text = Add<Text>(0, 0, 100, 2000);
        (text.Value, text.Wrap, text.FontSize) = ("a well-known toy-box arena", true, 30);
        var breaks = new HashSet<string>();

        // Which width splits a word depends on the font, so many are tried, and one break after
        // either hyphen is enough.
        for (var width = 60; width <= 600; width += 4)
        {
            text.RectTransform.SetSize(Axis.Horizontal, width);
            breaks.UnionWith(text.ShownLines.Where(line => line.EndsWith('-')));
        }

        Assert.Contains(breaks, line => line.EndsWith("well-") || line.EndsWith("toy-"));
    }
}
