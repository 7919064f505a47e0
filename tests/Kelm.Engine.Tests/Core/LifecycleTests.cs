/*
 * Steps a host by hand and checks when components, routines, awaits, input and quitting take
 * effect. Tests arrange a scene, advance the Host inherited from HostedTest, then compare what
 * came of it with exact values. Where order matters, probes, routines and lambdas append to the
 * shared mCalls, so a missing, extra or misplaced call fails. Assertions placed before a step
 * check what must not have happened yet.
 */
using System.Collections;

namespace Kelm.Engine.Tests;

public sealed class LifecycleTests : HostedTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> mCalls = [];

    [Fact]
    public void Callbacks_come_in_order_and_creation_does_not_wait_for_activation()
    {
        var parent = new SceneObject();
        // Inactive before the probe is added below it, so creation can be seen apart from
        // enabling.
        parent.SetActive(false);
        var probe = AddProbe(new SceneObject("a", parent.Transform));
        Assert.Equal(["created"], mCalls);

        parent.SetActive(true);
        // Long enough for one fixed step. The step after Destroy adds no second update, as the
        // probe is gone by then.
        Host.Step(0.02);
        parent.Destroy();
        Host.Step();

        Assert.Equal(["created", "enabled", "first", "fixed", "update", "late", "disabled", "destroyed"], mCalls);
        // The variable still refers to an object, so == must be the engine's own comparison, while
        // the is pattern looks at the bare reference that OrNull returns.
        Assert.True(probe == null && probe.OrNull() is null);
        Assert.Empty(Scene.Roots);
    }

    [Fact]
    public void A_callback_that_throws_or_destroys_others_does_not_stop_the_frame()
    {
        var probes = Enumerable.Range(0, 3).Select(_ => AddProbe(new SceneObject())).ToList();
        probes[0].Updating = () =>
        {
            probes[1].SceneObject.Destroy();
            probes[0].SceneObject.Destroy();
            throw new InvalidOperationException("boom");
        };

        Host.RunFrames(2);

        // Probe 0 updates once and throws, probe 1 is destroyed before its turn, and probe 2
        // updates in both frames: 1 + 0 + 2.
        Assert.Equal(3, mCalls.Count(call => call == "update"));
        Assert.Contains("boom", Assert.Single(Errors));
        Errors.Clear();
    }

    [Fact]
    public void A_copy_points_into_itself_and_shares_what_lies_outside()
    {
        var outside = new SceneObject("outside").Transform;
        Holder template;
        using (Lifecycle.BuildTemplate())
        {
            template = new SceneObject("root").AddComponent<Holder>();
            var child = new SceneObject("child", template.Transform).Transform;
            child.LocalPosition = Vector3.Up;
            template.Links = [new() { Targets = [child, outside] }];
            template.Scratch = 7;
        }

        var copy = template.SceneObject.Instantiate().GetComponent<Holder>();

        Assert.NotNull(copy);
        Assert.Equal([copy.Transform.GetChild(0), outside], copy.Links[0].Targets);
        AssertNear(Vector3.Up, copy.Links[0].Targets[0].Position);
        // The copy's links are in place before its OnCreated runs, hence 1, and the transient 7 is
        // not carried over, hence 0.
        Assert.Equal((0, 1, 0), (template.LinksAtCreation, copy.LinksAtCreation, copy.Scratch));
        Assert.Same(copy.SceneObject, Scene.Find("root"));
    }

    [Fact]
    public void A_routine_starts_at_once_nests_and_dies_for_good_after_the_step_that_deactivates_it()
    {
        var owner = new SceneObject().AddComponent<Holder>();
        owner.StartRoutine(Outer());
        Assert.Equal(["start", "inner"], mCalls);

        // Short of the inner 0.3 s wait, so nothing is added yet.
        Host.RunFor(0.2);
        Assert.Equal(2, mCalls.Count);
        Host.RunFor(1);

        Assert.Equal(["start", "inner", "finished"], mCalls);

        IEnumerator Outer()
        {
            mCalls.Add("start");
            yield return Inner();
            // Switching off ends the routine, and switching on again does not revive it. The step
            // under way still runs to its next yield, so "finished" is recorded and "never" is
            // not.
            owner.SceneObject.SetActive(false);
            owner.SceneObject.SetActive(true);
            mCalls.Add("finished");
            yield return null;
            mCalls.Add("never");
        }

        IEnumerator Inner()
        {
            mCalls.Add("inner");
            yield return Wait.Seconds(0.3f);
        }
    }

    [Fact]
    public void The_screen_turns_and_awaits_continue_at_the_next_frame()
    {
        var work = new TaskCompletionSource();
        Host.InMainLoop(async () =>
        {
            await work.Task;
            mCalls.Add("continued");
        });
        work.SetResult();
        Screen.RequestOrientation(ScreenOrientation.Landscape);
        // Neither the finished task nor the requested turn shows before the next step.
        Assert.Equal((0, 1024), (mCalls.Count, Screen.Width));

        Host.Step();

        Assert.Equal((1, 2048), (mCalls.Count, Screen.Width));
    }

    [Fact]
    public void A_pause_lifts_every_pointer_and_the_end_of_the_host_quits_once()
    {
        Application.Quitting += () => mCalls.Add("quit");
        Input.PressPointer(Input.MouseId, default);
        Input.PressPointer(5, default);
        Host.Step();
        Host.SetPaused(true);
        Host.Step();
        // The presses belonged to the step before; this one holds only a cancel for each of the
        // two pointers.
        Assert.Equal([InputEventKind.PointerCancel, InputEventKind.PointerCancel], Input.Events.Select(e => e.Kind));
        Assert.Empty(Input.Pointers);

        Application.Quit();
        Host.Run();
        Host.Dispose();
        Assert.Equal(["quit"], mCalls);
    }

    [Theory]
    [InlineData("https://example.org/a", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("--help; rm x", false)]
    public void Only_web_addresses_are_opened(string address, bool opened)
    {
        Assert.Equal(opened, Application.OpenUrl(address));
        Assert.Equal(opened, Host.OpenedUrls.Count == 1);
    }

    private Probe AddProbe(SceneObject owner)
    {
        // Puts OnCreated off until this method returns. Without it, "created" would go to the
        // probe's own list, before Calls is replaced.
        using var hold = Lifecycle.Hold();
        var probe = owner.AddComponent<Probe>();
        probe.Calls = mCalls;
        return probe;
    }

    private sealed class Probe : Behaviour
    {
        public List<string> Calls { get; set; } = [];
        public Action? Updating { get; set; }

        protected override void OnCreated() => Calls.Add("created");

        protected override void OnEnabled() => Calls.Add("enabled");

        protected override void OnFirstFrame() => Calls.Add("first");

        protected override void OnFixedStep() => Calls.Add("fixed");

        protected override void OnUpdate()
        {
            Calls.Add("update");
            // Called after the record is made, so an update that throws is still counted.
            Updating?.Invoke();
        }

        protected override void OnLateUpdate() => Calls.Add("late");

        protected override void OnDisabled() => Calls.Add("disabled");

        protected override void OnDestroyed() => Calls.Add("destroyed");
    }

    private sealed class Holder : Behaviour
    {
        public List<Link> Links { get; set; } = [];

        [Transient]
        public int Scratch { get; set; }
        public int LinksAtCreation { get; private set; }

        protected override void OnCreated() => LinksAtCreation = Links.Count;
    }

    [Serializable]
    private sealed class Link
    {
        public Transform[] Targets = [];
    }
}
