/*
 * Shows the hero's crystals as a share of the maximum on the bar, and sends a tail effect flying
 * to the bar on a pickup. The bar's fill amount is the only record of the previous share. Each
 * flight owns its tail and releases it at the end.
 */
namespace Kelm.Game;

public sealed partial class ViewBattle
{
    private const int CrystalTailLayer = 3;
    private const float CrystalFlightSeconds = 1;

    private readonly List<CurveFlight> mFlights = [];

    private static void PlayGlobalSound(GlobalType key) =>
        AudioMgr.Instance.SoundMgr.PlaySound(Table.Instance.GetGlobalInt(key));

    private void InstallCrystals()
    {
        ShowsOwn(EEventType.BattleHeroCrystalChange, _ => UpdateCrystalProgress());
        ShowsOwn(EEventType.PlayPickupCrystalEffect, OnPlayPickupCrystalEffect);
    }

    private void UpdateCrystalProgress()
    {
        if (SelfHero is not { } hero)
        {
            return;
        }

        if (hero.MaxCrystal == 0)
        {
            SLogger.Error("MaxCrystalCount is 0");
            return;
        }
        var bar = mScript.imgCrystalBar;
        var share = (float)hero.Crystal / hero.MaxCrystal;
        // The bar still holds the previous share here, so the sound marks the step to full: 0.9 to
        // 1 plays it, 1 to 1 does not.
        if (share >= 1 && bar.FillAmount < 1)
        {
            PlayGlobalSound(GlobalType.CrystoneFullSoundId);
        }

        // An unchanged share of 0 goes on, so that the invade button is still refreshed.
        if (share > 0 && share == bar.FillAmount)
        {
            return;
        }

        bar.FillAmount = share;
        UpdateInvadeBtnShow();
    }

    private void OnPlayPickupCrystalEffect(CoreEvent e)
    {
        if (e.object1 is Vector3 place && GetUIEffect(EUIEffectType.PickupCrystalTailEffect) is { } tail)
        {
            var bar = mScript.rectCrystalBarBg;
            UIUtils.WorldToCurcedToLocalPointInRectangle(
                place,
                bar,
                Camera.Main,
                UIMgr.Instance.GetUICamera(),
                out var start
            );
            tail.AttachTo(bar);
            SetChildLayer(tail.GetObj(), CrystalTailLayer);
            mFlights.RemoveAll(flight => flight.IsOver);
            // The tail is a child of the bar, so the flight ends at the bar's local origin.
            mFlights.Add(new(start, Vector2.Zero, CrystalFlightSeconds, tail.SetLocalPosition, tail.Release));
            tail.Play();
        }
        PlayGlobalSound(GlobalType.GetCrystoneSoundId);
    }
}
