/*
 * Runs the decision tree for a hero and writes its outcome to the AI world, where HeroActionAI
 * reads it by the same entity handle. Init must come first, then SetAIEnable switches the agent on
 * and Tick steps it. Besides the steps, EventTrigger can push an event into the tree, as happens
 * when health falls low. The trigger of the last draw is remembered, which keeps a repeated event
 * from disturbing the tree again and again.
 */
namespace Kelm.Battle;

/// <summary>Decides what a computer-played hero should be doing, and posts it on the blackboard.</summary>
public sealed partial class HeroDecisionAI : EntityComponent
{
    private const int LowHealthPercent = 40;
    private const int VeryLowHealthPercent = 20;

    private readonly HeroDecisionAgent mAgent;
    /// <summary>
    /// The decision last posted; SetDecision writes to the blackboard only when this changes.
    /// </summary>
    private DecisionType mCurDecisionType;

    // The trigger of the last draw; it is not heard again until another has been drawn for.
    private AiTriggerType mCurTriggerType;

    public HeroDecisionAI() => mAgent = new HeroDecisionAgent(this);

    public bool Enable { get; private set; }
    public FactionType Faction { get; private set; }

    private static AIGameWorld AiWorld => World.AIGameWorld;

    /// <param name="dataIds">The hero's models; a later one overrides an earlier.</param>
    public void Init(ReadOnlySpan<int> dataIds)
    {
        Faction = entity.entityFaction.Faction;
        // An empty list is logged but does not stop the set-up: the tree still starts, and every
        // condition then adds 0 to the chance.
        if (dataIds.IsEmpty)
        {
            SLogger.ErrorFormat("Eid: {0} RateNodeData is error!", entity.Eid);
        }

        InitAiRateNodeData(dataIds);
        entity.charData.OnHealthChange.Add(OnHealthChange);
        entity.charState.OnDead.Add(OnDead);
        entity.heroRevive.OnRevive.Add(OnRevive);
        BehaviourTreeMgr.Instance.Start(mAgent, HeroDecisionTree.Name, "加载决策树失败 {0}");
    }

    public void SetAIEnable(bool active)
    {
        Enable = mAgent.IsActive = active;
        if (!active)
        {
            // Forgotten on switching off, so that the same trigger is heard again after the next
            // switching on.
            mCurTriggerType = AiTriggerType.None;
        }
    }

    public void Tick()
    {
        if (BattleConst.EnableHeroAI && Enable)
        {
            mAgent.Step();
        }
    }

    public void EventTrigger(AiTriggerType type)
    {
        // If the last draw was for LowHealth, another LowHealth event is dropped, while a
        // different type still goes through.
        if (Enable && type != mCurTriggerType)
        {
            mAgent.FireEvent(HeroDecisionEventTree.EventName, (int)type);
        }
    }

    public NodeStatus SetDecision(DecisionType decision)
    {
        if (decision != mCurDecisionType)
        {
            mCurDecisionType = decision;
            AiWorld.SetHeroDecisonCmd(entity.handle, decision);
        }
        // Running in either case, so a decision node holds its place in the tree instead of
        // finishing.
        return NodeStatus.Running;
    }

    public bool InInvading() => entity.invade.IsInInvade();

    public bool InAlertState() => AiWorld.HasAlertTargetByType(Faction, AlertType.All);

    public int GetInvadedHeroCount() => World.TeamMgr.GetInvadedHeroCount(Faction);

    public bool HasEnemyHeroInSelfView() => AiWorld.HasEnemyHeroInSelfView(entity, Faction);

    /// <summary>
    /// Equality counts: 40 percent health passes a limit of 40.
    /// </summary>
    public bool HealthMoreThan(int percent) => entity.charData.HealthPercent >= percent;

    public bool CheckCanInvade() => entity.invade.CheckCanInvade() == InvadeObstacle.None;

    /// <summary>True when there is nothing to recover with on the half where the hero stands.</summary>
    public bool BreakRecovery() => !AiWorld.RecoveryItemExisted(entity.heroActionAI.RecoverySide);

    public bool BossExist() => AiWorld.BossExist(Faction);

    public override void Reset()
    {
        mAgent.Unload();
        mAiRateNodeValueDic.Clear();
        Enable = false;
        Faction = default;
        // Must be cleared along with the rest: if an old decision stayed here, SetDecision would
        // take the same one as already posted and not write it for the next hero.
        mCurDecisionType = DecisionType.None;
        mCurTriggerType = AiTriggerType.None;
        mLastCalRateNodeTime = 0;
        ResetRateValue();
    }

    private void OnHealthChange(ObjHandle handle, int health)
    {
        // Exactly 40 percent is low enough here. Each further health change below that calls
        // again, and EventTrigger filters the repeats.
        if (Enable && entity.charData.HealthPercent <= LowHealthPercent)
        {
            EventTrigger(AiTriggerType.LowHealth);
        }
    }

    /// <summary>
    /// Only the agent is paused; Enable keeps its value for OnRevive to read.
    /// </summary>
    private void OnDead(Entity dead, Entity? killer) => mAgent.IsActive = false;

    private void OnRevive(Entity revived) => mAgent.IsActive = Enable;
}
