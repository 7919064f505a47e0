/*
 * Tests the behaviour tree runtime by comparing the order of calls. The inherited builder methods
 * make a tree, Start adds it to the library and loads it into the Probe, and each leaf reports its
 * name there and gets its status from Answers. Step and Fire return the names called since the
 * last drain, so one string shows both what ran and what was skipped. xUnit creates the class anew
 * for each case, so library and probe are not shared between cases.
 */
using static Kelm.Battle.NodeStatus;

namespace Kelm.Battle.Tests;

public sealed class TreeRuntimeTests : TreeBuilder<TreeRuntimeTests.Probe>
{
    private const string Alarm = "alarm";

    private readonly TreeLibrary mLibrary = new();
    private readonly Probe mProbe = new();

    [Fact]
    public void A_sequence_resumes_at_its_running_child_and_starts_over_when_done()
    {
        Start(Sequence(0, Act("a"), Act("b"), Act("c")));
        mProbe.Answers["b"] = Running;

        Assert.Equal("a b", Step());
        Assert.Equal("b", Step());
        mProbe.Answers["b"] = Success;
        Assert.Equal("b c", Step());
        // The step before finished the sequence with c, so this one begins at a again.
        Assert.Equal("a b c", Step());
    }

    /// <summary>
    /// Under All a failure does not end the node while another child runs: Failure with Running
    /// gives Running, Failure with Success gives Failure. Under One a single success is enough,
    /// even beside a running child.
    /// </summary>
    [Theory]
    [InlineData(false, Success, Success, Success)]
    [InlineData(false, Failure, Running, Running)]
    [InlineData(false, Failure, Success, Failure)]
    [InlineData(true, Success, Failure, Success)]
    [InlineData(true, Success, Running, Success)]
    [InlineData(true, Failure, Failure, Failure)]
    public void A_parallel_steps_every_child_at_every_step(
        bool oneIsEnough,
        NodeStatus a,
        NodeStatus b,
        NodeStatus expected
    )
    {
        Start(Parallel(0, oneIsEnough ? ParallelPolicy.One : ParallelPolicy.All, Act("a"), Act("b")));
        (mProbe.Answers["a"], mProbe.Answers["b"]) = (a, b);

        // Steps the probe directly because the helper drops the status. The calls must then be
        // drained, or they would show up in the next step.
        Assert.Equal(expected, mProbe.Step());
        Assert.Equal("a b", mProbe.Drain());
        Assert.Equal("a b", Step());
    }

    [Fact]
    public void A_parallel_can_keep_finished_results_and_abort_what_outlasts_it()
    {
        var policy = new ParallelPolicy(FailOnOne: true, AbortOnExit: true, RunChildrenOnce: true);
        Start(Parallel(0, policy, Act("once"), Sequence(1, Act("first"), Act("long")), Act("guard")));
        mProbe.Answers["long"] = mProbe.Answers["guard"] = Running;

        Assert.Equal("once first long guard", Step());
        mProbe.Answers["guard"] = Failure;
        // The finished child once keeps its result, and the inner sequence goes on at long. The
        // failing guard ends the parallel and aborts that sequence, which is why the next step
        // begins at first again.
        Assert.Equal("long guard", Step());
        Assert.Equal("once first long guard", Step());
    }

    /// <summary>
    /// The enter check is skipped once the node has been entered, while the both check is repeated.
    /// A failed update check leads to cleanup even on the first step; a failed enter or both check
    /// ends the step without it.
    /// </summary>
    [Theory]
    [InlineData(null, "update enter both act", "update both act")]
    [InlineData("update", "update cleanup", "update cleanup")]
    [InlineData("enter", "update enter", "update enter")]
    [InlineData("both", "update enter both", "update enter both")]
    public void Preconditions_run_in_order_and_only_an_entered_node_runs_its_effectors(
        string? failing,
        string first,
        string second
    )
    {
        Start(
            Act("act")
                .When(1, OnUpdate, a => a.Holds("update"))
                .When(2, OnEnter, a => a.Holds("enter"))
                .When(3, OnBoth, a => a.Holds("both"))
                .After(4, EffectorPhase.Failure, a => a.Call("cleanup"))
        );
        mProbe.Answers["act"] = Running;
        // No check is called nothing, so the null case makes none of them fail.
        mProbe.Answers[failing ?? "nothing"] = Failure;

        Assert.Equal(first, Step());
        Assert.Equal(second, Step());
    }

    [Fact]
    public void A_node_that_loses_its_precondition_forgets_the_progress_below_it()
    {
        Start(Sequence(0, Act("a"), Act("b")).When(1, OnUpdate, a => a.Holds("ok")));
        mProbe.Answers["b"] = Running;
        Step();

        mProbe.Answers["ok"] = Failure;
        Assert.Equal("ok", Step());
        mProbe.Answers["ok"] = Success;
        Assert.Equal("ok a b", Step());
    }

    /// <summary>
    /// In Return mode the finished tree hands back to the one it interrupted; in Transfer mode that
    /// one has been replaced, so idle comes next.
    /// </summary>
    [Theory]
    [InlineData(TriggerMode.Return, "one")]
    [InlineData(TriggerMode.Transfer, "idle")]
    public void An_event_runs_its_tree_at_once_and_the_mode_decides_what_comes_after(TriggerMode mode, string resumed)
    {
        StartListening(mode);

        Assert.Equal("one", Fire(1));
        mProbe.Answers["two"] = Success;
        Assert.Equal("two", Fire(2));
        Assert.Equal(resumed, Step());
        Assert.Equal("two", Fire(2));
    }

    [Fact]
    public void Interrupted_trees_whose_reason_has_passed_all_end_in_one_step()
    {
        StartListening(TriggerMode.Return);
        Fire(1);
        Fire(1);
        mProbe.Answers["one"] = Failure;

        // Act one fails and two does not accept argument 1, so the upper tree ends. The lower one
        // ends the same way, and idle still runs in this step.
        Assert.Equal("one one idle", Step());
    }

    [Fact]
    public void Only_running_nodes_of_the_top_tree_of_an_active_agent_hear_events()
    {
        StartListening(TriggerMode.Return);
        mProbe.IsActive = false;
        Assert.Equal("", Fire(1) + Step());

        mProbe.IsActive = true;
        Assert.Equal("two", Fire(2));
        // The tree on top is at two, which has no event of its own. Idle below it listens but is
        // not asked, and the event is not kept for later.
        Assert.Equal("", Fire(1));
        Assert.Equal("two", Step());
    }

    private static TreeNode<Probe> Act(string name) => Run(0, a => a.Call(name));

    private void StartListening(TriggerMode nested)
    {
        var one = Sequence(2, ArgumentIs(3, 1), Act("one")).OnEvent(4, Alarm, Alarm, nested);
        var two = Sequence(5, ArgumentIs(6, 2), Act("two"));
        mLibrary.Add(new BehaviourTree<Probe>(Alarm, Task(0, 1, Selector(1, one, two))));
        Start(Act("idle").OnEvent(1, Alarm, Alarm, TriggerMode.Return));
        mProbe.Answers["idle"] = mProbe.Answers["one"] = mProbe.Answers["two"] = Running;
        // Idle must be running before it can hear an event, so one step is taken here and its
        // calls are dropped.
        Step();
    }

    private void Start(TreeNode<Probe> root)
    {
        mLibrary.Add(new BehaviourTree<Probe>("main", root));
        Assert.True(mProbe.Load(mLibrary, "main"));
    }

    private string Step()
    {
        mProbe.Step();
        return mProbe.Drain();
    }

    private string Fire(int argument)
    {
        mProbe.FireEvent(Alarm, argument);
        return mProbe.Drain();
    }

    /// <summary>Notes every call; a call succeeds unless it was given another answer.</summary>
    public sealed class Probe : Agent<Probe>
    {
        private readonly List<string> mCalls = [];

        public Dictionary<string, NodeStatus> Answers { get; } = [];

        public NodeStatus Call(string name)
        {
            mCalls.Add(name);
            return Answers.GetValueOrDefault(name, Success);
        }

        /// <summary>
        /// Checks are noted like actions, so they appear in the compared strings.
        /// </summary>
        public bool Holds(string name) => Call(name) == Success;

        public string Drain()
        {
            var calls = string.Join(' ', mCalls);
            mCalls.Clear();
            return calls;
        }
    }
}
