/*
 * Handles the fog over both panels, the timed guide lines and the tutorial's highlight, which all
 * start from events. The fog needs mGeometry and is skipped without it. Guide lines are kept by
 * effect resource id, so that one can be replaced or all released on closing. The highlight's flag
 * is shared with UpdateLayer, which takes the sorting order from it.
 */
namespace Kelm.Game;

public sealed partial class ViewBattleMap
{
    private readonly Dictionary<int, (Sequence Sequence, UIEffect? Effect)> mGuideLineEffects = [];
    private UIEffect? mHighLightEffect;
    private bool mIsHighLight;

    private void InitFog()
    {
        if (FindLevel() is not { } level || mGeometry is null)
        {
            return;
        }

        // The fog is one square of the world. Both images show the same texture, and each gets its
        // own rectangle for that square.
        var fog = new Rect(level.FogPosX, level.FogPosZ, level.FogSize, level.FogSize);
        UpdateFog(mScript.leftFog, mGeometry.GetAreaInPanel(fog, isLeftPanel: true));
        UpdateFog(mScript.rightFog, mGeometry.GetAreaInPanel(fog, isLeftPanel: false));

        static void UpdateFog(RawImage image, Rect area)
        {
            image.Texture = FOWSystem.instance.texture;
            (image.RectTransform.AnchoredPosition, image.RectTransform.SizeDelta) = (area.Min, area.Size);
        }
    }

    /// <summary>Both times are milliseconds, of which only the whole seconds count.</summary>
    private void OnPlayGuideLineEffect(int effectResId, int createDelay, int duration)
    {
        // Playing an id again replaces its line; otherwise the older sequence would be lost from
        // the dictionary and could no longer be stopped.
        ReleaseGuideLineEffect(effectResId);
        var effect = GetUIEffect(Table.Instance.GetEffectRes(effectResId, RenderMgr.Quality));
        HudUtils
            .Mount(effect, this, mScript.leftRect, GuideLineLayer)
            ?.SetLocalPosition(new Vector2(0, mScript.leftRect.Size.Y));
        // Integer division drops the rest: a delay of 1500 and a duration of 2900 show the line
        // after 1 second and hide it 2 seconds later.
        var sequence = Tweens
            .Sequence()
            .AppendInterval(createDelay / 1000)
            .AppendCallback(() => HudUtils.Show(effect))
            .AppendInterval(duration / 1000)
            .AppendCallback(() => HudUtils.Hide(effect));
        mGuideLineEffects[effectResId] = (sequence, effect);
    }

    private void ReleaseGuideLineEffect(int effectResId)
    {
        if (!mGuideLineEffects.Remove(effectResId, out var line))
        {
            return;
        }

        // Killed before the effect is released, so that no pending callback shows or hides a
        // released effect.
        line.Sequence.Kill();
        line.Effect?.Release();
    }

    /// <summary>
    /// The keys are copied first because each call removes an entry from the dictionary.
    /// </summary>
    private void ReleaseGuideLineEffects() => mGuideLineEffects.Keys.ToList().ForEach(ReleaseGuideLineEffect);

    private void UpdateHighLightEffect(bool isHighLight)
    {
        // Set before UpdateLayer runs below, which reads it to choose the order.
        mIsHighLight = isHighLight;
        if (!isHighLight)
        {
            HudUtils.Release(ref mHighLightEffect);
        }
        else if (mHighLightEffect is null)
        {
            mHighLightEffect = GetUIEffect(EUIEffectType.BattleMapHighLight);
            mHighLightEffect?.AttachTo(mScript.mainRect);
            HudUtils.Show(mHighLightEffect);
        }
        SetObjLayer(mScript.mainRect.SceneObject, isHighLight ? HudUtils.SpotlightOrder : 0);
        UpdateLayer();
    }
}
