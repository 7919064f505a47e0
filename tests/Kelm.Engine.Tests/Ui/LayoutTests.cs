/*
 * Pins the numbers that layout gives for small trees of boxes: anchors and pivots, reparenting,
 * canvas scaling, groups, fitting and text size. Each test builds its tree with the Box and Add
 * helpers of UiTest and compares the outcome with sums worked out by hand. Plain rectangles are
 * read back at once, while groups and the canvas are read after Host.Step, Host.RunFrames or an
 * explicit UiLayout.Rebuild. Expected widths that hang on the font come from PreferredWidth or are
 * given as ranges.
 */
namespace Kelm.Engine.Tests;

public sealed class LayoutTests : UiTest
{
    [Fact]
    public void A_rectangle_follows_its_anchors_at_once_even_while_inactive()
    {
        var parent = Box(0, 0, 400, 200);
        parent.SceneObject.SetActive(false);
        var child = parent.AddRect("child");
        (child.AnchorMin, child.Pivot) = (new(0.5f, 0), new(0, 1));
        // The upper anchor keeps its default, the parent's upper right corner, so these are
        // insets: 10 from the parent's middle, 20 from below, 30 from the right and 40 from above.
        child.SetOffsets(new(10, 20), new(-30, -40));

        // The parent's pivot is its centre, so growing from 400 to 800 moves its left edge from 0
        // to -200.
        parent.SetSize(Axis.Horizontal, 800);
        // A size holding a NaN is refused whole: the height stays 200 as well, which gives the
        // child 200 - 20 - 40 = 140.
        parent.SizeDelta = new(float.NaN, 1);

        AssertNear(new(360, 140), child.Size);
        // The child's pivot, its upper left corner, lies at (410, 160) in the parent.
        // AnchoredPosition counts from the anchors' own upper left, (400, 200), and LocalPosition
        // from the parent's pivot, (400, 100).
        AssertNear(new(10, -40), child.AnchoredPosition);
        AssertNear(new(10, 60), child.LocalPosition);
        AssertNear(new(210, 160), child.LocalToScreenPoint(Vector2.Zero));
        Assert.True(child.ScreenToLocalPoint(new(220, 150), out var local));
        AssertNear(new(10, -10), local);
    }

    [Fact]
    public void Reparenting_keeps_either_the_place_on_screen_or_the_anchored_position_and_copies_keep_both()
    {
        var (first, second) = (Box(0, 0, 100, 100), Box(500, 500, 300, 300));
        var child = Box(10, 10, 20, 20, first);

        // The child's centre stays at (20, 20) on the screen, which is 20 - 500 = -480 from the
        // new parent's corner. The second move carries that -480 over unchanged.
        child.SetParent(second, keepWorld: true);
        AssertNear(new(20, 20), child.LocalToScreenPoint(Vector2.Zero));
        child.SetParent(first, keepWorld: false);
        AssertNear(new(-480, -480), child.AnchoredPosition);
        AssertNear(child.Position, child.SceneObject.Instantiate(first).Transform.Position);
    }

    [Fact]
    public void The_canvas_turns_with_the_screen_at_the_start_of_the_next_frame()
    {
        var screen = Canvas.Transform.AddRect("screen");
        Screen.RequestOrientation(ScreenOrientation.Landscape);
        Canvas.SceneObject.GetOrAddComponent<CanvasScaler>().ReferenceResolution = new(2048, 1024);

        Host.Step();

        // The rectangle fills the canvas by its default anchors. Its corner falls on the same
        // numbers in pixels because the landscape screen matches the reference resolution, so the
        // scale is one.
        AssertNear(new(2048, 1024), screen.Size);
        AssertNear(new(2048, 1024), screen.LocalToScreenPoint(screen.Rect.Max));
    }

    [Fact]
    public void A_fitted_column_grows_round_its_wrapped_text_in_one_pass()
    {
        var column = Add<VerticalLayoutGroup>(0, 0, 320, 10);
        (column.Padding, column.Spacing) = (new(10, 20, 10, 30), 5);
        column.ControlChildWidth = column.ExpandChildWidth = column.ControlChildHeight = true;
        column.SceneObject.AddComponent<ContentSizeFitter>().FitHeight = true;
        var text = Add<Text>(0, 0, 5000, 1, column);
        (text.Value, text.FontSize, text.Wrap) = ("wrapping wrapping wrapping", 40, true);
        // Neither this box nor the next may count: either would add 999 to the height.
        Box(0, 0, 1, 999, column).SceneObject.SetActive(false);
        Add<LayoutElement>(0, 0, 1, 999, column).IgnoreLayout = true;
        var last = Box(0, 0, 1, 60, column);
        // Rebuild has to work on an inactive column too, with no frame run.
        column.SceneObject.SetActive(false);

        UiLayout.Rebuild(column.RectTransform);

        // The width is 320 less 10 on either side. Downwards come 20 of padding, 150 of text, 5 of
        // spacing, 60 for the last box and 30 of padding: 265. The last box's centre is 20 + 150 +
        // 5 + 30 = 205 below the top.
        AssertNear(new(300, 150), text.RectTransform.Size);
        AssertNear(new(160, -205), last.AnchoredPosition);
        AssertNear(new(320, 265), column.RectTransform.Size);
    }

    [Fact]
    public void A_row_gives_spare_room_to_flexible_children_and_takes_missing_room_from_shrinking_text()
    {
        var row = Add<HorizontalLayoutGroup>(0, 0, 1000, 100);
        row.ControlChildWidth = true;
        var icon = Box(0, 0, 100, 100, row);
        var spacer = Add<LayoutElement>(0, 0, 7, 7, row);
        spacer.FlexibleWidth = 1;
        var text = Add<Text>(0, 0, 1, 100, row);
        (text.Value, text.ShrinkToFit) = ("A rather long label", true);

        Host.RunFrames(2);
        // The icon has no layout component and keeps its 100, the text takes its preferred width,
        // and the spacer gets the rest of the 1000.
        Assert.Equal(900 - text.PreferredWidth, ((RectTransform)spacer.Transform).Size.X, 0.01);

        row.RectTransform.SetSize(Axis.Horizontal, 350);
        Host.Step();
        // Now nothing is spare: the spacer falls to zero and the text gets 350 - 100 = 250, less
        // than it prefers, so it is drawn smaller.
        Assert.Equal((100, 250), (icon.Size.X, MathF.Round(text.RectTransform.Size.X)));
        Assert.InRange(text.DrawnFontSize, text.MinFontSize, text.FontSize - 1);
        Assert.False(text.Overflows);
    }

    [Fact]
    public void A_name_too_long_for_its_box_at_the_smallest_size_ends_in_an_ellipsis_and_is_whole_again_with_room()
    {
        var text = Add<Text>(0, 0, 300, 60);
        (text.Value, text.FontSize, text.ShrinkToFit, text.MinFontSize) = (new string('W', 16), 40, true, 30);
        Host.Step();
        // Shrinking stops at 30, where sixteen letters are still wider than 300.
        Assert.True(text.Overflows);

        text.Ellipsis = true;
        Host.Step();
        Assert.False(text.Overflows);
        Assert.Equal(30, text.DrawnFontSize);
        Assert.Equal(new string('W', 16), text.Value);
        // The bounds measure what is drawn, cut letters and ellipsis, while Value above keeps the
        // whole string.
        Assert.InRange(text.LetterBounds.Width, 200, 300);

        text.RectTransform.SetSize(Axis.Horizontal, 1000);
        Host.Step();
        Assert.Equal(text.PreferredWidth, text.LetterBounds.Width, 0.01);
        Assert.Equal(40, text.DrawnFontSize);
    }

    [Fact]
    public void A_grid_wraps_its_cells_and_lets_one_of_them_be_shaken()
    {
        var grid = Add<GridLayoutGroup>(0, 0, 320, 500);
        grid.Spacing = new(10, 20);
        var cells = Enumerable.Range(0, 4).Select(_ => Box(0, 0, 1, 1, grid)).ToList();
        Host.Step();
        // Cells are 100 by 100 by default, so three fill the width: 3 * 100 + 2 * 10 = 320. The
        // third centre is at 2 * 110 + 50 = 270, and the fourth cell opens a row at 100 + 20 + 50
        // = 170 down.
        AssertNear(new(270, -50), cells[2].AnchoredPosition);
        AssertNear(new(50, -170), cells[3].AnchoredPosition);

        var shake = cells[3].TweenShake(1, new(10, 0), vibrations: 4, fadeOut: false);
        Host.Step();
        // One step of 0.125 is half of one of the four vibrations, where the offset is at its full
        // 10. It is added to the grid's place, which returns once the shake is killed.
        AssertNear(new(60, -170), cells[3].AnchoredPosition);
        shake.Kill();
        Host.Step();
        AssertNear(new(50, -170), cells[3].AnchoredPosition);
    }

    [Theory]
    [InlineData("<color=#ff0000>ab</color>", true, "ab")]
    [InlineData("<size=36>a</size>b", true, "ab")]
    [InlineData("a<b>", true, "a<b>")]
    [InlineData("ab\na  ", false, "ab")]
    public void Tags_and_trailing_blanks_take_no_room(string value, bool isRich, string sameWidthAs)
    {
        var (text, plain) = (Add<Text>(0, 0, 1, 1), Add<Text>(0, 0, 1, 1));
        (text.Value, text.RichText, plain.Value) = (value, isRich, sameWidthAs);

        Assert.Equal(plain.PreferredWidth, text.PreferredWidth);
        // Without RichText the same tags are plain letters and take room; the rows with no closing
        // tag measure the same either way.
        plain.Value = value;
        Assert.Equal(value.Contains("</"), plain.PreferredWidth > text.PreferredWidth);
    }
}
