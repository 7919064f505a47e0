/*
 * Plays tweens on mValue or on scene objects a frame at a time and compares the values and
 * callbacks with lists worked out by hand. To builds a linear tween on mValue, Trace steps the
 * host and notes mValue after the step, and Hear returns a callback that adds a word to Heard. The
 * steps advance time, so the order of statements within a test is part of what it checks.
 */
namespace Kelm.Engine.Tests;

/// <summary>Frames are an eighth of a second long.</summary>
public sealed class TweenTests : UiTest
{
    private float mValue;

    [Fact]
    public void The_start_value_is_read_at_the_first_update_after_the_delay()
    {
        var tween = To(10, 0.5f).SetDelay(0.25f).OnComplete(Hear("done"));
        Host.Step();
        // Changed after one step, still within the delay, so the tween must start from 2 and not
        // from 0. It stands at 2 when the delay ends and then gains (10 - 2) / 4 = 2 a frame.
        mValue = 2;

        Assert.Equal([2, 4, 6, 8, 10, 10], Trace(6));
        Assert.Equal((false, true), (tween.IsActive, tween.IsComplete));
        // The tween has completed by itself, so completing it again must not call back twice.
        tween.Kill(complete: true);
        Assert.Equal(["done"], Heard);
    }

    /// <summary>
    /// A loop lasts two frames. Where the first one ends, Restart already shows the next loop's
    /// start, 0, while Yoyo shows the end, 8, and turns back.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new float[] { 4, 0, 4, 8, 8 })]
    [InlineData(LoopType.Yoyo, new float[] { 4, 8, 4, 0, 0 })]
    public void Tweens_and_sequences_loop_alike(LoopType type, float[] expected)
    {
        To(8, 0.25f).SetLoops(2, type);
        Assert.Equal(expected, Trace(5));

        mValue = 0;
        // The second tween starts from the 4 that the first leaves, so the pair moves like the
        // single tween above.
        Tweens.Sequence().Append(To(4, 0.125f)).Append(To(8, 0.125f)).SetLoops(2, type);
        Assert.Equal(expected, Trace(5));
    }

    [Fact]
    public void What_has_no_length_takes_effect_at_once_but_completes_at_the_next_update()
    {
        To(5, 0).OnComplete(Hear("set"));
        // The inner call is made during the first step and falls due in the next, so "later" is
        // still missing after one step.
        Tweens.DelayedCall(0, () => Tweens.DelayedCall(0, Hear("later")));
        Assert.Equal(5, mValue);
        Assert.Empty(Heard);

        mValue = 6;
        Tweens.Sequence().AppendInterval(0.25f).Append(To(9, 0));
        Assert.Equal([6], Trace(1));
        Assert.Equal(["set"], Heard);
        Assert.Equal([9], Trace(1));
        Assert.Equal(["set", "later"], Heard);
    }

    [Fact]
    public void An_endless_empty_sequence_ticks_once_a_step()
    {
        // Two fixed steps fit into a frame, and both run before the frame's own update.
        Time.FixedDelta = 0.0625f;
        Tweens.Sequence().SetLoops(Tween.Endless).OnUpdate(Hear("frame"));
        Tweens.Sequence().AppendCallback(Hear("fixed")).SetLoops(Tween.Endless).SetFixedStep();

        Host.RunFrames(2);

        Assert.Equal(["fixed", "fixed", "frame", "fixed", "fixed", "frame"], Heard);
    }

    [Fact]
    public void A_target_counts_as_tweened_while_a_sequence_plays_a_tween_on_it_and_only_then()
    {
        var (late, prompt) = (new SceneObject().Transform, new SceneObject().Transform);
        Tweens.Sequence().AppendInterval(0.25f).Append(late.TweenScale(2, 0.25f)).AppendInterval(0.25f);

        // A banner set to its first scale and made to shrink moves from that moment, before the sequence's first step.
        prompt.LocalScale = Vector3.One * 2;
        Tweens.Sequence().Append(prompt.TweenScale(1, 0.25f)).AppendInterval(0.25f);

        // Entry n is noted at n eighths of a second. The late tween runs from 0.25 to 0.5, so
        // entries 2 and 3 are true; 4 and 5 are false although the closing interval still plays.
        List<(bool, bool)> seen = [];
        for (var frame = 0; frame < 7; frame++)
        {
            seen.Add((Tweens.IsTweening(late), Tweens.IsTweening(prompt)));
            Host.Step();
        }

        Assert.Equal(
            [
                (false, true),
                (false, true),
                (true, false),
                (true, false),
                (false, false),
                (false, false),
                (false, false),
            ],
            seen
        );
    }

    [Fact]
    public void A_sequence_waits_for_its_delay_in_every_loop()
    {
        Tweens.Sequence().AppendCallback(() => mValue++).SetDelay(0.25f).SetLoops(3);

        Assert.Equal([0, 1, 1, 2, 2, 3, 3], Trace(7));
    }

    [Fact]
    public void A_kill_inside_a_callback_silences_the_rest_of_the_step()
    {
        var sequence = Tweens.Sequence();
        // The three callbacks fall due in the same step, so only the kill can keep "second" from
        // being heard.
        sequence.AppendCallback(Hear("first")).AppendCallback(() => sequence.Kill()).AppendCallback(Hear("second"));
        sequence.OnUpdate(Hear("update")).OnComplete(Hear("done"));

        Host.RunFrames(2);

        Assert.Equal(["first"], Heard);
    }

    [Fact]
    public void Tweens_are_paused_killed_and_completed_by_handle_or_target_and_die_with_it()
    {
        var (kept, doomed) = (Box(0, 0, 1, 1), Box(0, 0, 1, 1));
        var paused = To(1, 0.125f).StartPaused();
        kept.TweenScale(3, 1).OnComplete(Hear("kept"));
        // Short enough to end within the steps below, so its silence comes from the destroyed
        // target.
        var orphan = doomed.TweenScale(3, 0.25f).OnComplete(Hear("doomed"));
        Host.Step();

        Tweens.Kill(kept, complete: true);
        doomed.Destroy();
        Assert.Equal([0, 0], Trace(2));
        paused.Play();

        Assert.Equal([1], Trace(1));
        Assert.Equal((3, false), (kept.LocalScale.X, orphan.IsActive));
        Assert.Equal(["kept"], Heard);
    }

    [Fact]
    public void A_tween_that_throws_is_logged_and_dropped_while_the_others_go_on()
    {
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("broken"), 1, 1);
        To(2, 0.25f);

        Assert.Equal([1, 2], Trace(2));
        Assert.Contains("broken", Assert.Single(Errors));
        Errors.Clear();
    }

    [Fact]
    public void Rotation_takes_the_short_way_and_text_keeps_its_tags()
    {
        var text = Add<Text>(0, 0, 1, 1);
        (text.Value, text.Transform.LocalEulerAngles) = ("1234", new(0, 0, 10));
        text.Transform.TweenLocalRotation(new(0, 0, 330), 0.25f).SetEase(Ease.Linear);
        text.TweenText("a<color=#ff0000>bcd</color>", 0.25f).SetEase(Ease.Linear);

        // Half way, the turn of -40 degrees from 10 has reached -10, which is 350, and two of four
        // visible characters are replaced; tags do not count.
        Host.Step();

        Assert.Equal(0, MathEx.DeltaAngle(350, text.Transform.LocalEulerAngles.Z), 0.1);
        Assert.Equal("a<color=#ff0000>b</color>34", text.Value);
    }

    private Tween To(float end, float duration) =>
        Tweens.To(() => mValue, value => mValue = value, end, duration).SetEase(Ease.Linear);

    private Action Hear(string what) => () => Heard.Add(what);

    private float[] Trace(int frames)
    {
        var values = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            values[i] = mValue;
        }
        return values;
    }
}
