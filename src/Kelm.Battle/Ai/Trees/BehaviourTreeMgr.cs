namespace Kelm.Battle;

/// <summary>Holds the battle's six behaviour trees from its preparation to its clean-up.</summary>
public sealed class BehaviourTreeMgr : Singleton<BehaviourTreeMgr>
{
    private readonly TreeLibrary mLibrary = new();

    public bool Init()
    {
        PreLoadAllAgent();
        return true;
    }

    public void PreLoadAllAgent()
    {
        mLibrary.Add(HeroDecisionTree.Build());
        mLibrary.Add(HeroDecisionEventTree.Build());
        mLibrary.Add(HeroActionTree.Build());
        mLibrary.Add(MonsterTree.Build());
        mLibrary.Add(ImmovableTree.Build());
        mLibrary.Add(MovableTree.Build());
    }

    public void Release() => mLibrary.Clear();

    /// <summary>Activates the agent at the start of the named tree, or logs <paramref name="failure"/> with that name.</summary>
    public void Start<TAgent>(TAgent agent, string treeName, string failure = "加载行为树失败 {0}")
        where TAgent : Agent<TAgent>
    {
        agent.IsActive = true;
        if (!agent.Load(mLibrary, treeName))
        {
            SLogger.ErrorFormat(failure, treeName);
        }
    }
}
