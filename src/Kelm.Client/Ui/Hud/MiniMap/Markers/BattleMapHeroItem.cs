/*
 * Draws a hero's marker with a background for self, team-mate or enemy, chosen once on binding,
 * and turns it to the hero's heading whenever it is placed. Being alive and being visible switch
 * separate nodes, so a change of one does not undo the other.
 */
namespace Kelm.Game;

/// <summary>A hero on the mini-map.</summary>
public sealed class BattleMapHeroItem(ViewBattleMap map, EntityInfo entity)
    : BattleMapItem(map, entity, ESubItemType.BattleMapHeroItem)
{
    private UIEffect? mQuickChatEffect;

    private ScriptBattleMapHeroItem Script => (ScriptBattleMapHeroItem)mScript;

    public override void Place(bool isLeft, Vector2 position)
    {
        base.Place(isLeft, position);
        // The heading uses only the ground axes X and Z, and its sign is reversed for the rotation
        // about the screen's Z axis.
        Script.bg.LocalEulerAngles = new(0, 0, -UIUtils.VectorToRotation(new(WorldRotation.X, WorldRotation.Z)).Y);
    }

    public override void UpdateLiveState(bool isAlive)
    {
        base.UpdateLiveState(isAlive);
        UIUtils.SetActive(Script.liveStateRect, isAlive);
    }

    /// <summary>
    /// The effect is mounted at the first chat and reused for later ones.
    /// </summary>
    public void PlayQuickChatEffect() =>
        HudUtils.Show(mQuickChatEffect ??= MountEffect(EUIEffectType.BattleMapQuickChatEffect));

    protected override void SetVisible(bool isVisible) => UIUtils.SetActive(Script.visibleStateRect, isVisible);

    protected override void OnBind()
    {
        var isSelf = BattleSystem.Instance.IsSelfHero(Entity.Eid);
        var isOwnSide = isSelf || BattleSystem.Instance.IsSameFaction(Entity.HeroInfo.FactionType);
        UIUtils.SetActive(Script.selfBg, isSelf);
        UIUtils.SetActive(Script.teamerBg, isOwnSide && !isSelf);
        UIUtils.SetActive(Script.enemyBg, !isOwnSide);
        UIUtils.SetActive(Script.liveStateRect, true);
        SetSprite(Script.icon, UIUtils.GetHeroCircleIcon(Table.Instance.GetHeroProp(Entity.HeroInfo.HeroId)?.Icon));
    }

    protected override void OnRelease() => HudUtils.Release(ref mQuickChatEffect);
}
