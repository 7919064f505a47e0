namespace Kelm.Battle;

/// <summary>Where each hero's decision AI posts its decision for the action AI and the other heroes to read.</summary>
public sealed class BlackBoard
{
    private readonly Dictionary<ObjHandle, DecisionType> mHeroDecisionCmds = new(ObjHandleComparer.Instance);

    public void SetDecisionCmd(ObjHandle hero, DecisionType decision) => mHeroDecisionCmds[hero] = decision;

    public DecisionType GetDecisionCmd(ObjHandle hero) => mHeroDecisionCmds.GetValueOrDefault(hero);

    public void Release() => mHeroDecisionCmds.Clear();
}
