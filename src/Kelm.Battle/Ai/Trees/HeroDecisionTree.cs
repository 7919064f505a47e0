namespace Kelm.Battle;

/// <summary>What a computer-played hero decides while nothing happens: attack soldiers, and wait for a trigger.</summary>
internal sealed class HeroDecisionTree : TreeBuilder<HeroDecisionAgent>
{
    public const string Name = "hero/hero_decision_ai";

    public static BehaviourTree<HeroDecisionAgent> Build() =>
        new(
            Name,
            Run(8, a => a.SetDecision(DecisionType.AttackSoldier))
                .OnEvent(3, HeroDecisionEventTree.EventName, HeroDecisionEventTree.Name, TriggerMode.Return)
        );
}
