/*
 * Creates a TeamVisible for each faction that the table lists as a viewer of the entity's own, and
 * answers questions by looking up the one for the faction asked. Status changes arrive as events
 * and go both to each TeamVisible and to that faction's TeamView, so that sight and display agree.
 * Reset must come before another Init, which adds to the list without clearing it.
 */
namespace Kelm.Battle;

/// <summary>Makes an entity one that can hide: keeps its visibility towards each team that may look at it.</summary>
public sealed class VisibleControl : EntityComponent
{
    private readonly List<TeamVisible> mTeamVisibles = new(2);
    private readonly List<int> mEnemyFaction = new(2);

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action<ObjHandle, bool, CharStatusType>? mOnStatusChange;

    public void Init(FactionType faction)
    {
        entity.charStatus?.OnStatusChange.Add(mOnStatusChange ??= OnStatusChange);
        Table.Instance.GetEnemyViewFaction(faction, mEnemyFaction);
        foreach (var enemy in mEnemyFaction)
        {
            mTeamVisibles.Add(new TeamVisible(entity, faction, (FactionType)enemy));
        }
    }

    public void HideSelf()
    {
        foreach (var visible in mTeamVisibles)
        {
            visible.HideSelf();
        }
    }

    /// <summary>
    /// A faction without a TeamVisible gets false, and Towards logs a warning.
    /// </summary>
    public bool CheckVisible(FactionType faction) => Towards(faction) is { Status: not RendererViewStatus.Hide };

    public bool IsInGrass(FactionType faction) => Towards(faction) is { InGrass: true };

    public override void Reset()
    {
        mTeamVisibles.Clear();
        mEnemyFaction.Clear();
    }

    private TeamVisible? Towards(FactionType faction)
    {
        foreach (var visible in mTeamVisibles)
        {
            if (visible.EnemyFaction == faction)
            {
                return visible;
            }
        }
        SLogger.WarningFormat("TeamVisibleDic not ContainsKey: {0}", (int)faction);
        return null;
    }

    private void OnStatusChange(ObjHandle handle, bool isSet, CharStatusType status)
    {
        foreach (var visible in mTeamVisibles)
        {
            switch (status)
            {
                case CharStatusType.Invisible:
                    if (isSet)
                    {
                        // Without this, InSight would stay true and the next Tick could show the
                        // entity again straight after it was hidden.
                        World.TeamViewMgr.RemoveInViewArea(visible.EnemyFaction, entity.handle);
                    }

                    visible.InvisibleChange(isSet);
                    break;
                case CharStatusType.InvadedForeverExposed:
                // The condition belongs to this label alone. While the invaded exposure holds, a
                // hit exposure that starts or ends is ignored, so its end cannot cancel the other.
                case CharStatusType.HitForeverExposed when !entity.charStatus.IsInvadedForeverExposed:
                    World.TeamViewMgr.SendExposedHero(visible.EnemyFaction, entity.handle, isSet);
                    visible.ForeverExposeChange(isSet);
                    break;
            }
        }
    }
}
