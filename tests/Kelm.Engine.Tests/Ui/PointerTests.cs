/*
 * Checks which object a pointer reaches and which events it then hears, in what order. Listen
 * records each event of a trigger in the shared Heard list, so a whole gesture is compared as one
 * string. Pointer input is queued through Input or Drag and takes effect in Host.Step, while
 * UiSystem.HitTest is asked directly, with no frame between.
 */
namespace Kelm.Engine.Tests;

public sealed class PointerTests : UiTest
{
    [Fact]
    public void Events_bubble_in_order_and_follow_the_pointer_off_the_object()
    {
        var parent = Listen(Add<EventTrigger>(0, 0, 200, 200), "");
        // The image has no listener of its own, so a click on it is heard by the parent.
        Add<Image>(0, 0, 100, 100, parent);

        Host.Click(new(50, 50));
        // The press lands beside the image but still on the parent, so no second Enter comes.
        // Moving 5 pixels starts no drag; the jump to 400 leaves the object and starts one, and a
        // press that became a drag ends without a Click.
        Drag(new(150, 50), new(155, 50), new(400, 50), new(500, 50));

        Assert.Equal("Enter Down Up Click Down Exit BeginDrag Drag Drag Up EndDrag", string.Join(' ', Heard));
    }

    [Fact]
    public void Two_pointers_work_two_objects_and_a_pause_lifts_them_without_a_click()
    {
        Listen(Add<EventTrigger>(0, 0, 200, 200), "stick.");
        Listen(Add<EventTrigger>(500, 0, 200, 200), "skill.");
        Input.PressPointer(1, new(50, 50));
        Input.PressPointer(2, new(550, 50));
        Host.Step();
        // Drops the Enter and Down of both pointers, leaving only what follows.
        Heard.Clear();

        Input.MovePointer(1, new(90, 50));
        Input.ReleasePointer(2, new(550, 50));
        Host.Step();
        Host.SetPaused(true);
        Host.Step();

        Assert.Equal(
            "stick.BeginDrag stick.Drag skill.Up skill.Click skill.Exit stick.Up stick.EndDrag stick.Exit",
            string.Join(' ', Heard)
        );
    }

    [Fact]
    public void Every_listener_hears_a_click_even_after_one_has_thrown_or_destroyed_the_object()
    {
        var button = Add<Button>(0, 0, 100, 100);
        button.Clicked.Add(() => throw new InvalidOperationException("broken"));
        // The object is destroyed in the middle of its own click, yet the trigger on it still
        // hears that click. The second click finds nothing, so "monitor" is there once.
        button.Clicked.Add(button.SceneObject.Destroy);
        button.SceneObject.AddComponent<EventTrigger>().Add(PointerEventType.Click, _ => Heard.Add("monitor"));

        Host.Click(new(50, 50));
        Host.Click(new(50, 50));

        Assert.Equal(["monitor"], Heard);
        Assert.Contains("broken", Assert.Single(Errors));
        // The logged exception was expected; left in the list, it would fail the test in Dispose.
        Errors.Clear();
    }

    [Fact]
    public void Hit_testing_follows_sorting_overrides_clips_groups_and_zero_scales()
    {
        var point = new Vector2(50, 50);
        var window = Box(0, 0, 40, 40);
        var control = Add<Image>(0, 0, 100, 100, window);
        // Added last, the blocker lies on top. A fill amount of NaN must not stop it from catching
        // touches.
        var blocker = Add<Image>(0, 0, 100, 100);
        (blocker.Type, blocker.FillAmount) = (ImageType.Filled, float.NaN);
        Assert.Same(blocker, UiSystem.HitTest(point));

        var lift = control.SceneObject.AddComponent<Canvas>();
        (lift.OverrideSorting, lift.SortingOrder) = (true, 1);
        Assert.Same(control, UiSystem.HitTest(point));

        // The control is larger than its window: clipped to 40 by 40, it is out of reach at (50,
        // 50) but not at (20, 20).
        window.SceneObject.AddComponent<Clip>();
        Assert.Same(blocker, UiSystem.HitTest(point));
        Assert.Same(control, UiSystem.HitTest(new(20, 20)));

        blocker.SceneObject.AddComponent<AlphaGroup>().CatchesTouches = false;
        window.LocalScale = Vector3.Zero;
        Assert.Null(UiSystem.HitTest(new(20, 20)));
    }

    private EventTrigger Listen(EventTrigger trigger, string prefix)
    {
        foreach (var type in Enum.GetValues<PointerEventType>())
        {
            trigger.Add(type, _ => Heard.Add($"{prefix}{type}"));
        }

        return trigger;
    }
}
