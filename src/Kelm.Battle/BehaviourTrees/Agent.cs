namespace Kelm.Battle;

/// <summary>What a behaviour tree acts through. It keeps the stack of trees that events have interrupted.</summary>
public abstract class Agent<TSelf> : IAgent
    where TSelf : Agent<TSelf>
{
    private readonly List<TreeRun<TSelf>> mStack = [];
    private readonly List<TreeRun<TSelf>> mSpareRuns = [];
    private TreeLibrary? mLibrary;
    private bool mStepping;

    public bool IsActive { get; set; } = true;

    private bool CanStep => IsActive && !mStepping && mStack.Count > 0;

    /// <summary>Makes the named tree current and starts it afresh; without such a tree the agent does nothing.</summary>
    public bool Load(TreeLibrary library, string treeName)
    {
        Unload();
        if (library.Find<TSelf>(treeName) is not { } tree)
        {
            return false;
        }

        mLibrary = library;
        Push(tree);
        return true;
    }

    public void Unload()
    {
        while (mStack.Count > 0)
        {
            Pop();
        }

        mLibrary = null;
    }

    /// <summary>
    /// Steps the top tree and, when that ends, the one it interrupted. Dozens can pile up in a fight; were each to
    /// take a step of its own to end, the agent would act on a stale decision for seconds.
    /// </summary>
    public NodeStatus Step()
    {
        var status = NodeStatus.Invalid;
        for (var depth = CanStep ? mStack.Count : 0; depth > 0 && status != NodeStatus.Running; depth--)
        {
            status = StepTop();
        }

        return status;
    }

    /// <summary>
    /// Offers an event to the running nodes of the top tree. The first handler takes it and stays armed; its tree
    /// is stepped once before this returns. An agent does not hear what its own step raises.
    /// </summary>
    public void FireEvent(string eventName, int argument)
    {
        if (!CanStep)
        {
            return;
        }

        var top = mStack[^1];
        if (top.Tree.Root.FindHandler(top, eventName) is not { } handler)
        {
            return;
        }

        if (mLibrary?.Find<TSelf>(handler.TreeName) is not { } tree)
        {
            return;
        }

        if (handler.Mode == TriggerMode.Transfer)
        {
            Pop();
        }

        Push(tree).Argument = argument;
        StepTop();
    }

    private NodeStatus StepTop()
    {
        NodeStatus status;
        mStepping = true;
        try
        {
            status = mStack[^1].Step();
        }
        finally
        {
            mStepping = false;
        }

        if (status != NodeStatus.Running && mStack.Count > 1)
        {
            Pop();
        }

        return status;
    }

    private TreeRun<TSelf> Push(BehaviourTree<TSelf> tree)
    {
        var run = TakeSpareRun(tree) ?? new TreeRun<TSelf>(tree, (TSelf)this);
        mStack.Add(run);
        return run;
    }

    private void Pop()
    {
        var run = mStack[^1];
        mStack.RemoveAt(mStack.Count - 1);
        run.Reset();
        mSpareRuns.Add(run);
    }

    private TreeRun<TSelf>? TakeSpareRun(BehaviourTree<TSelf> tree)
    {
        for (var i = mSpareRuns.Count - 1; i >= 0; i--)
        {
            var run = mSpareRuns[i];
            if (run.Tree != tree)
            {
                continue;
            }

            mSpareRuns.RemoveAt(i);
            return run;
        }
        return null;
    }
}
