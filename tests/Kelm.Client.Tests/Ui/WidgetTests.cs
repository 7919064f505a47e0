/*
 * Tries single widgets and UI helpers under a bare root, without the game's managers: a paged
 * scroll view, an action sequence, the clamping of a rectangle to a window and a relay of
 * animation ends. Each test adds its own nodes to the root and, where time matters, lets the
 * headless host run for a set number of seconds.
 */
namespace Kelm.Client.Tests;

public sealed class WidgetTests : IDisposable
{
    private readonly HeadlessHost mHost = new();
    private readonly RectTransform mRoot = UiSystem.CreateRoot().RectTransform;

    [Fact]
    public void A_paged_view_stays_within_its_pages()
    {
        var scroll = mRoot.AddRect("pages").SceneObject.AddComponent<ScrollRect>();
        (scroll.Horizontal, scroll.Vertical, scroll.Content) = (true, false, scroll.Transform.AddRect("content"));
        scroll.Content.SetSize(Axis.Horizontal, 3 * Screen.Width);
        var pager = scroll.SceneObject.AddComponent<ScrollTurnPage>();
        var turns = new List<int>();
        pager.rect = scroll;
        pager.RegisterTurnEvent(turns.Add);

        // The pages are 0 to 2. A flick to the right on page 0 stays there, 7 is brought down to
        // 2, a flick to the left on page 2 stays there, and the last flick goes back to 1, which
        // is halfway along the scroll. The four calls raise only three turn events.
        Flick(+300);
        pager.SetIndex(7);
        Flick(-300);
        Flick(+300);
        mHost.RunFor(3);
        Assert.Equal([0, 2, 1], turns);
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 0.01f);

        // The index is 1 here, which a single page does not have, so InitPage must bring it back
        // to 0.
        pager.pageNum = 1;
        pager.InitPage();
        Assert.Equal(0, pager.index);

        void Flick(float distance)
        {
            pager.OnBeginDrag(new());
            pager.OnEndDrag(new() { Position = new(distance, 0) });
        }
    }

    [Fact]
    public void A_sequence_starts_its_actions_at_their_places_and_a_release_restores_their_targets()
    {
        var node = mRoot.AddRect("pulse");
        var log = new List<string>();
        var sequence = new ActSequence();
        // Placed at 1, delayed by 0.5 and lasting 2, the scaling ends at 3.5, the sequence's
        // length. The node takes the starting scale of 2 as soon as Play is called.
        sequence.Insert(1, new ActDoScale(node, 2, 4, duration: 2).SetDelay(0.5f));
        sequence.InsertCallback(1, () => log.Add("callback"));
        sequence.OnComplete(() => log.Add("done")).Play();
        Assert.Equal((3.5f, 2f), (sequence.Duration(), node.LocalScale.X));

        // At 2.5 the scaling has run 1 of its 2 seconds, halfway from 2 to 4.
        mHost.RunFor(2.5);
        Assert.Equal(3, node.LocalScale.X, 0.1f);
        sequence.Release(complete: true);
        // Runs past 3.5, where the sequence would have ended by itself: had the release not
        // stopped it, there would be a second "done" or a changed scale.
        mHost.RunFor(2);

        Assert.Equal(["callback", "done"], log);
        Assert.Equal(Vector3.One, node.LocalScale);
    }

    [Fact]
    public void A_dragged_rectangle_is_kept_inside_its_window()
    {
        var node = mRoot.AddRect("dragged");
        node.AnchorMin = node.AnchorMax = Vector2.One / 2;
        (node.SizeDelta, node.Pivot, node.AnchoredPosition) = (new(200, 100), new(0.5f, 1), new(500, -900));

        // The window reaches 360 to each side of the centre and 640 up and down. Half the width
        // lies right of the pivot, so x stops at 360 - 100 = 260; the whole height hangs below it,
        // so y stops at -640 + 100 = -540.
        UIUtils.RestrictInWindow(node, new(0, 0, 720, 1280));

        Assert.Equal(new(260, -540), node.AnchoredPosition);
    }

    [Fact]
    public void A_clip_end_listener_added_again_keeps_its_place_and_runs_once()
    {
        var relay = mRoot.AddRect("animated").SceneObject.AddComponent<AnimatorEventCallBack>();
        var log = new List<string>();
        Action first = () => log.Add("first");
        relay.AddOverCallBack(first);
        relay.AddOverCallBack(() => log.Add("second"));
        relay.AddOverCallBack(first);

        relay.OverCall();

        Assert.Equal(["first", "second"], log);
    }

    public void Dispose() => mHost.Dispose();
}
