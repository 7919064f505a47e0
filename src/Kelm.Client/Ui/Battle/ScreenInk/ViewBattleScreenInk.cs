/*
 * Connects ink events to the eraser that draws the inks. An add event carries the ink's id, the
 * brush width in percent and the colour; once these pass the checks, a splash effect plays and the
 * eraser gets the matching picture. A remove event needs only the id. Creating the view hands the
 * eraser its camera, and closing it releases the inks and the last splash.
 */
namespace Kelm.Game;

/// <summary>The ink that some skills splash over the player's view, under the battle controls.</summary>
public sealed class ViewBattleScreenInk : ViewBase<ScriptBattleScreenInk>
{
    private UIEffect? mEffectAppear;

    public override void OnInstall()
    {
        mLayerType = EViewLayerType.Low;
        mMoldType = EViewMoldType.Second;
        mSecondViewBGType = ESecondViewBGType.None;
        mAsyncLoadEnable = false;
        OpensOn(EEventType.CreateBattleScreenInk, EEventType.CloseBattleScreenInk);
        Shows(EEventType.AddBattleScreenInk, OnAddBattleScreenInk);
        Shows(EEventType.RemoveBattleScreenInk, OnRemoveBattleScreenInk);
    }

    /// <summary>
    /// Must run before the first add event, as the eraser ignores inks until it has a camera.
    /// </summary>
    protected override void OnCreateData(CoreEvent e) => mScript.screenInkErase.Init(UIMgr.Instance.GetUICamera());

    protected override void OnCloseData()
    {
        mScript.screenInkErase.Release();
        mEffectAppear?.Release();
        mEffectAppear = null;
    }

    /// <summary>
    /// Logs a zero id and reports it as unusable, for adding and removing alike.
    /// </summary>
    private static bool HasInkId(CoreEvent e)
    {
        if (e.int1 == 0)
        {
            SLogger.ErrorFormat("buff_id can not be zero.");
        }

        return e.int1 != 0;
    }

    private void OnAddBattleScreenInk(CoreEvent e)
    {
        if (!HasInkId(e))
        {
            return;
        }

        // A factor of zero would give the brush no width, and the ink could not be rubbed away.
        if (e.int2 == 0)
        {
            SLogger.ErrorFormat("ink erase factor is 0.");
            return;
        }
        // Fails for Non and for any colour that FindLook does not list.
        if (FindLook((EScreenEffectType)e.int3) is not var (splash, picture))
        {
            SLogger.ErrorFormat(e.int3 == 0 ? "ink screen effect is 0." : "not support ScreenEffectType:{0}", e.int3);
            return;
        }
        PlayInkAppearEffect(splash);
        // Percent becomes a factor, so 150 makes the brush one and a half times as wide; the float
        // divisor keeps the fraction.
        mScript.screenInkErase.AddInk(e.int1, picture, e.int2 / 100f);
    }

    private void OnRemoveBattleScreenInk(CoreEvent e)
    {
        if (HasInkId(e))
        {
            mScript.screenInkErase.RemoveInk(e.int1);
        }
    }

    private (EUIEffectType Splash, Texture Picture)? FindLook(EScreenEffectType colour) =>
        colour switch
        {
            EScreenEffectType.ScreenEffectBlack => (EUIEffectType.InkStartBlackEffect, mScript.textureBlack),
            EScreenEffectType.ScreenEffectYellow => (EUIEffectType.InkStartYellowEffect, mScript.textureYellow),
            EScreenEffectType.ScreenEffectBlue => (EUIEffectType.InkStartBlueEffect, mScript.textureBlue),
            EScreenEffectType.ScreenEffectPink => (EUIEffectType.InkStartPinkEffect, mScript.texturePink),
            _ => null,
        };

    private void PlayInkAppearEffect(EUIEffectType effectType)
    {
        // One splash exists at a time, so a second ink cuts the first one's effect short, though
        // both inks stay.
        mEffectAppear?.Release();
        mEffectAppear = GetUIEffect(effectType);
        mEffectAppear?.AttachTo(mScript.rectEffect);
        SetChildLayer(mEffectAppear?.GetObj(), 1);
    }
}
