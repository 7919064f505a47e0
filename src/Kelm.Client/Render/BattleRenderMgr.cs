/*
 * Owns the presentation managers of one battle and drives them together. Init replaces the idle
 * managers with new ones and starts them, Update runs those that need a call in each frame, and
 * Release shuts them down in the reverse order, then empties the render pools. The camera and
 * guide singletons are shared rather than made here, but are released along with the rest. Other
 * code reaches the managers through the properties, or follows a hero's drawn position through the
 * two event methods.
 */
namespace Kelm.Game;

/// <summary>The root of the battle scene's presentation: makes, runs and releases the manager of each kind.</summary>
public sealed class BattleRenderMgr : GlobalSingleton<BattleRenderMgr>
{
    /// <summary>
    /// Set between Init and Release, so that a Release without a battle, or a second one, does
    /// nothing.
    /// </summary>
    private bool mIsRunning;

    // Outside a battle these are idle and empty, so that a late caller finds nothing instead of failing.
    public SkillWarningMgr SkillWarningMgr { get; private set; } = new();
    /// <summary>
    /// Init puts a new object in each of these properties, so read them when needed: a reference
    /// kept from before the battle points to an idle manager.
    /// </summary>
    public BattleRenderEffectMgr RenderEntityEffectMgr { get; private set; } = new();
    public RenderCharMgr RenderCharMgr { get; private set; } = new();
    public RenderAreaMagicMgr RenderAreaMagicMgr { get; private set; } = new();
    public RenderFlyMagicMgr RenderFlyMagicMgr { get; private set; } = new();
    public RenderGameEffectMgr RenderGameEffectMgr { get; private set; } = new();
    public RenderCrystalMgr RenderCrystalMgr { get; private set; } = new();
    public RenderTeamBaseMgr RenderTeamBaseMgr { get; private set; } = new();
    public SkillIndicatorMgr SkillIndicatorMgr { get; private set; } = new();
    public TeamFadeMgr TeamFadeMgr { get; private set; } = new();
    public RenderBuffItemCreatorMgr RenderBuffItemMgr { get; private set; } = new();
    public RenderConnectionMagicMgr RenderConnectionMagicMgr { get; private set; } = new();
    public RenderGatherItemMgr RenderGatherItemMgr { get; private set; } = new();
    public RenderBattleTvMgr RenderBattleTvMgr { get; private set; } = new();
    public GuideBuffItemTipsMgr GuideSceneItemTipsMgr { get; private set; } = new();

    /// <summary>The managers hear an event in this order: the team fade needs the character to be there already.</summary>
    public void Init()
    {
        // The managers held until now are replaced without being released, so a running battle has
        // to go through Release before another Init.
        mIsRunning = true;
        SkillWarningMgr = new();
        (RenderEntityEffectMgr = new()).Init();
        (RenderCharMgr = new()).Init();
        (RenderAreaMagicMgr = new()).Init();
        (RenderFlyMagicMgr = new()).Init();
        (RenderGameEffectMgr = new()).Init();
        (RenderCrystalMgr = new()).Init();
        (RenderTeamBaseMgr = new()).Init();
        (SkillIndicatorMgr = new()).Init();
        (TeamFadeMgr = new()).Init();
        (RenderBuffItemMgr = new()).Init();
        (RenderConnectionMagicMgr = new()).Init();
        (RenderGatherItemMgr = new()).Init();
        (RenderBattleTvMgr = new()).Init();
        (GuideSceneItemTipsMgr = new()).Init();
        BattleCameraMgr.Instance.Init();
    }

    public void Update()
    {
        // Area magic, connections, buff items, skill indicators and skill warnings get no call
        // from here.
        RenderCharMgr.Update();
        RenderEntityEffectMgr.Update();
        RenderGameEffectMgr.Update();
        RenderCrystalMgr.Update();
        RenderTeamBaseMgr.Update();
        RenderFlyMagicMgr.Update();
        TeamFadeMgr.Update();
        RenderGatherItemMgr.Update();
        GuideSceneItemTipsMgr.Updata();
        RenderBattleTvMgr.Updata();
        // Last, so that it follows the places that the characters took in this frame.
        BattleCameraMgr.Instance.Update();
    }

    public void Release()
    {
        if (!mIsRunning)
        {
            return;
        }

        // Cleared before the work, so that a Release called from within one of the releases below
        // returns at once.
        mIsRunning = false;
        BattleCameraMgr.Instance.Release();
        GuideWallMgr.Instance.Release();
        GuidePointMgr.Instance.Release();
        GuideCamMgr.Instance.Release();
        // From here the order is that of Init reversed, so a manager goes before those that were
        // started ahead of it; the team fade, for one, goes before the characters.
        GuideSceneItemTipsMgr.Release();
        RenderBattleTvMgr.Release();
        RenderGatherItemMgr.Release();
        RenderConnectionMagicMgr.Release();
        RenderBuffItemMgr.Release();
        TeamFadeMgr.Release();
        SkillIndicatorMgr.Release();
        RenderTeamBaseMgr.Release();
        RenderCrystalMgr.Release();
        RenderGameEffectMgr.Release();
        RenderFlyMagicMgr.Release();
        RenderAreaMagicMgr.Release();
        RenderCharMgr.Release();
        // After all that hand it lingering effects.
        RenderEntityEffectMgr.Release();
        // Replaced instead of released, which leaves an empty one for late callers.
        SkillWarningMgr = new();
        // The pools come last, so that whatever the managers put back while releasing is cleared
        // as well.
        RenderResPoolMgr.Instance.ClearAllPools();
        RenderPoolMgr.Instance.ClearAllPools();
    }

    /// <summary>Follows the drawn position of a hero; anything else is refused, with a zero position.</summary>
    public void RegisterTargetPosChangeEvent(int eid, Action<int, Vector3>? posChangeEvent, out Vector3 position)
    {
        // Set first because each refusal returns early. A hero may also stand at zero, so the
        // value alone does not tell a refusal from a success.
        position = Vector3.Zero;
        if (posChangeEvent is null || FindHero(eid, "RegisterPositionChange") is not { } hero)
        {
            return;
        }

        hero.RegisterPositionChange(posChangeEvent);
        // Gives the caller the present place to start from, without waiting for a change.
        position = hero.GetModelPosition();
    }

    public void UnregisterTargetPosChangeEvent(int eid, Action<int, Vector3>? posChangeEvent)
    {
        if (posChangeEvent is not null)
        {
            // The hero is looked up as for registering, so nothing is removed once its entity or
            // its render character is gone.
            FindHero(eid, nameof(UnregisterTargetPosChangeEvent))?.UnRegisterPositionChange(posChangeEvent);
        }
    }

    private RenderChar? FindHero(int eid, string operation)
    {
        // An id of 0, an unknown entity and anything but a hero are turned away silently. Only a
        // hero that has no render character is logged, under the name of the operation that asked.
        if (eid == 0 || BattleSystem.Instance.GetEntityInfo(eid) is not { Type: (int)GameEntityType.Hero })
        {
            return null;
        }

        var hero = RenderCharMgr.GetRenderChar(eid);
        if (hero is null)
        {
            SLogger.ErrorFormat("{0} Failed, RenderModel is null. eid:{1}", operation, eid);
        }

        return hero;
    }
}
