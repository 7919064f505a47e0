/*
 * Searches for a target with the current sub-skill and lets ImmovableTree drive the fight through
 * an agent that calls back here. A derived class calls Start before InitAgent, and overrides
 * OnNothingFound if an empty search should do more than keep the old target.
 */
namespace Kelm.Battle;

/// <summary>The AI of a unit that fights where it stands.</summary>
public abstract class ImmovableAi : NpcAi
{
    private readonly ImmovableAgent mAgent;

    protected ImmovableAi() => mAgent = new ImmovableAgent(this);

    protected override IAgent Agent => mAgent;

    public bool InCombat() => entity.charData.IsInCombat;

    public void SearchTarget()
    {
        if (BeginSearch() is not { } subSkill)
        {
            return;
        }

        if (FindTarget(subSkill) is { } found)
        {
            SetTarget(found.handle);
        }
        else
        {
            OnNothingFound();
        }
    }

    protected void InitAgent() => BehaviourTreeMgr.Instance.Start(mAgent, ImmovableTree.Name);

    protected virtual void OnNothingFound() { }
}
