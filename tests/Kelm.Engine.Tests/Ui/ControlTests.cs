/*
 * Drives toggles, sliders, drop-downs, input fields and scrolling lists with simulated pointer,
 * wheel and key input, and checks what they report. Listeners write to Heard in the order they are
 * called, so one comparison covers both which notifications came and their order. Press sends keys
 * and then steps the host, and AddList builds the list that both scrolling tests use.
 */
using Kelm.Common;

namespace Kelm.Engine.Tests;

public sealed class ControlTests : UiTest
{
    [Theory]
    [InlineData(false, "a=True a=False(b on) b=True(b on)")]
    [InlineData(true, "a=True a=False(b on) b=True(b on) b=False")]
    public void Grouped_toggles_notify_real_changes_old_one_first(bool allowSwitchOff, string expected)
    {
        var group = Add<ToggleGroup>(0, 0, 200, 100);
        group.AllowSwitchOff = allowSwitchOff;
        var (a, b) = (Add<Toggle>(0, 0, 100, 100, group), Add<Toggle>(100, 0, 100, 100, group));
        // The suffix shows whether b was already on when the listener ran: both states must have
        // changed before either toggle reports.
        a.ValueChanged.Add(on => Heard.Add($"a={on}{(b.IsOn ? "(b on)" : "")}"));
        b.ValueChanged.Add(on => Heard.Add($"b={on}{(b.IsOn ? "(b on)" : "")}"));

        a.IsOn = true;
        // Setting the same value again must stay silent.
        a.IsOn = true;
        Host.Click(new(150, 50));
        Host.Click(new(150, 50));
        // When switching off is not allowed, b is still on here, and must go off without a word to
        // its listeners.
        a.SetWithoutNotify(true);

        Assert.Equal(expected, string.Join(' ', Heard));
        Assert.False(b.IsOn);
    }

    [Fact]
    public void A_slider_follows_the_pointer_in_whole_steps_within_its_range()
    {
        var slider = Add<Slider>(0, 0, 400, 50);
        (slider.MaxValue, slider.WholeNumbers) = (4, true);
        slider.ValueChanged.Add(value => Heard.Add($"{value}"));

        // A unit of value spans 100 units of width: 110 gives 1, 130 rounds to 1 again and is not
        // reported, and 900 is held at 4.
        Drag(new(110, 25), new(130, 25), new(900, 25));

        Assert.Equal(["1", "4"], Heard);
    }

    [Fact]
    public void A_drop_down_offers_its_options_above_other_controls_and_closes_on_a_choice()
    {
        var dropDown = Add<DropDown>(0, 500, 200, 100);
        var rows = Add<VerticalLayoutGroup>(0, -300, 200, 300, dropDown);
        dropDown.List = Box(0, 0, 200, 100, dropDown);
        rows.Transform.SetParent(dropDown.List, keepWorld: false);
        dropDown.Item = Add<Toggle>(0, 0, 200, 100, rows);
        dropDown.Item.Name = "option";
        dropDown.List.SceneObject.SetActive(false);
        dropDown.Options = ["a", "b", "c"];
        dropDown.ValueChanged.Add(_ => Heard.Add(dropDown.SelectedOption));
        // Covers the whole area in which the list opens, so a click that passed through the open
        // drop-down would be heard as "beneath".
        Add<Button>(0, 0, 1000, 500).Clicked.Add(() => Heard.Add("beneath"));

        Host.Click(new(100, 550));
        Host.Click(new(800, 100));
        Host.Click(new(100, 550));
        // The rows reach down from 500 in steps of 100, so 350 lies in the second, "b".
        Host.Click(new(100, 350));
        // Past the last option, so it is held at "c".
        dropDown.Value = 9;

        Assert.Equal(["b", "c"], Heard);
        Assert.False(dropDown.IsOpen);
    }

    [Fact]
    public void An_input_field_edits_whole_characters_within_its_limit()
    {
        var field = Add<InputField>(0, 0, 400, 100);
        (field.Label, field.CharacterLimit) = (Add<Text>(0, 0, 400, 100, field), 6);
        field.ValueChanged.Add(text =>
        {
            Heard.Add(text);
            // Writing the value back from inside the listener must not notify again, or the texts
            // would be heard twice.
            field.Value = text;
        });
        Host.Click(new(50, 50));

        Input.TypeText("a😀");
        Press(Key.Backspace, Key.Home);
        Input.TypeText("b");
        // The field holds "ba" with the caret after "b", which leaves room for 4 of 6. The line
        // break becomes a space, "x y" takes 3, and the face needs two UTF-16 units, so it is
        // dropped whole rather than split.
        Host.Clipboard = "x\ny😀";
        // Held down through the next Press, which makes V, A and X paste, select all and cut.
        Input.PressKey(Key.Control);
        Press(Key.V, Key.A, Key.X);
        Host.Click(new(900, 900));

        Assert.Equal(["a😀", "a", "ba", "bx ya", ""], Heard);
        Assert.Equal("bx ya", Host.Clipboard);
        Assert.False(Input.IsTyping);
    }

    [Theory]
    [InlineData("a\nb")]
    [InlineData("a\r\nb\rc")]
    [InlineData("a\u2028b\u0085c\u000cd")]
    [InlineData("\0a\u0007b\u001b[1m\tc\u007f\u009b")]
    public void A_pasted_text_is_kept_on_one_line_as_the_server_keeps_a_players_text(string pasted)
    {
        var field = Add<InputField>(0, 0, 400, 100);
        field.Label = Add<Text>(0, 0, 400, 100, field);
        Host.Click(new(50, 50));

        Host.Clipboard = pasted;
        Input.PressKey(Key.Control);
        Press(Key.V);

        // Compared with the shared rule itself and not with literals, so the field and OneLine
        // cannot drift apart unnoticed.
        Assert.Equal(OneLine.Of(pasted), field.Value);
    }

    [Fact]
    public void Dragging_a_list_takes_the_press_from_its_button_and_it_springs_back_from_its_end()
    {
        var (list, button) = AddList(MovementType.Elastic);
        var lowest = 1f;
        list.ValueChanged.Add(position => lowest = Math.Min(lowest, position.Y));

        // The content can travel 600. At 1000 the pointer has moved 950, which unresisted would
        // give about -350 / 600 = -0.58, below the range allowed for lowest. The release at 390 is
        // over the button again, where a press still held would click.
        Drag(new(50, 50), new(50, 100), new(50, 350), new(50, 1000), new(50, 390));
        Host.RunFor(5);

        Assert.Empty(Heard);
        Assert.False(button.IsPressed);
        Assert.InRange(lowest, -0.5f, -0.05f);
        Assert.InRange(list.VerticalNormalizedPosition, 0, 1);
        Assert.Equal(Vector2.Zero, list.Velocity);
    }

    [Fact]
    public void A_clamped_list_scrolls_by_wheel_and_by_code_but_never_past_its_ends()
    {
        var (list, _) = AddList(MovementType.Clamped);
        list.WheelStep = 150;

        Input.Scroll(new(50, 50), new(0, -1));
        Host.Step();
        // One notch moves 150 of the 600 units that can be scrolled, a quarter of the way down
        // from 1.
        Assert.Equal(0.75, list.VerticalNormalizedPosition, 0.001);
        Input.Scroll(new(50, 50), new(0, 9));
        Host.Step();
        Assert.Equal(1, list.VerticalNormalizedPosition);

        list.VerticalNormalizedPosition = 0;
        // At position 0 the content's lower edge meets the list's. A missing content counts as One
        // and fails.
        AssertNear(Vector2.Zero, list.Content?.OffsetMin ?? Vector2.One);
    }

    private void Press(params Key[] keys)
    {
        foreach (var key in keys)
        {
            Input.PressKey(key);
            Input.ReleaseKey(key);
        }
        Host.Step();
    }

    private (ScrollRect List, Button Button) AddList(MovementType movement)
    {
        var list = Add<ScrollRect>(0, 0, 200, 400);
        // Its top, -600 + 1000 = 400, is level with the list's, so the list starts at its upper
        // end, position 1, with 600 units below it.
        var button = Add<Button>(0, -600, 200, 1000, list);
        button.Clicked.Add(() => Heard.Add("click"));
        (list.Content, list.MovementType) = (button.RectTransform, movement);
        return (list, button);
    }
}
