/*
 * Places an arrow effect once, at opening, from an entity id in e.int1 and a vertical offset in
 * e.int2. OnCreateData picks the position by entity type, and ShowTips turns it into a point of
 * this view's rectangle. Nothing updates it afterwards, so the arrow keeps its place when the hero
 * walks on. The effect stays in mUIEffect until closing releases it.
 */
namespace Kelm.Game;

/// <summary>An arrow over the place where a hero, an NPC or a base stands when it opens.</summary>
public sealed class ViewGuideCharTips : GuideView<ScriptViewBase>
{
    private UIEffect? mUIEffect;

    public override void OnInstall()
    {
        mLayerType = EViewLayerType.High;
        OpensOn(EEventType.CreateGuideCharTips, EEventType.CloseGuideCharTips);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        var scene = BattleRenderMgr.Instance;
        // The nullable cast lets a missing entity fall to the last arm, which gives null and shows
        // no arrow.
        var position = (GameEntityType?)BattleSystem.Instance.GetEntityInfo(e.int1)?.Type switch
        {
            GameEntityType.TeamBase => scene.RenderTeamBaseMgr.GetTeamBase(e.int1)?.GetPosition(),
            GameEntityType.Npc or GameEntityType.Hero => scene.RenderCharMgr.GetRenderChar(e.int1)?.GetModelPosition(),
            _ => null,
        };
        if (position is { } place)
        {
            ShowTips(place, e.int2);
        }
    }

    protected override void OnCloseData()
    {
        mUIEffect?.Release();
        mUIEffect = null;
    }

    private void ShowTips(Vector3 place, int offsetY)
    {
        mUIEffect ??= GetUIEffect(EUIEffectType.GuideCharTipsEffect);
        mUIEffect?.AttachTo(mScript.Rect);
        SetChildLayer(mUIEffect?.GetObj(), 1);
        UIUtils.WorldToCurcedToLocalPointInRectangle(
            place,
            mScript.Rect,
            CameraBehaviour.Instance?.Camera,
            UIMgr.Instance.GetUICamera(),
            out var point
        );
        mUIEffect?.SetLocalPosition(point + new Vector2(0, offsetY));
    }
}
