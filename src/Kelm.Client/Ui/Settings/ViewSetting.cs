/*
 * Adds graphics quality, the account number and resource repair to the rows of ViewSettingBase.
 * InitScript attaches the listeners, and OnCreateData fills the controls from the current state.
 * The quality toggles are switched by code as well as by the player, so ChooseQuality compares the
 * level with the one in force before it acts.
 */
namespace Kelm.Game;

/// <summary>The lobby's settings: graphics, sound, the account's number and the repair of downloaded resources.</summary>
public sealed class ViewSetting : ViewSettingBase<ScriptSetting>
{
    private (QualityLevel Level, Toggle Toggle)[] Qualities =>
        [
            (QualityLevel.Low, mScript.toggleQualityLow),
            (QualityLevel.Middle, mScript.toggleQualityMiddle),
            (QualityLevel.High, mScript.toggleQualityHigh),
        ];

    public override void OnInstall()
    {
        base.OnInstall();
        OpensOn(EEventType.CreateSetting, EEventType.CloseSetting);
    }

    protected override void InitScript()
    {
        base.InitScript();
        foreach (var (level, toggle) in Qualities)
        {
            WhenChosen(toggle, () => ChooseQuality(level));
        }

        Listen(mScript.btnRepairResource, () => Ask("setting_repair_res_tips", RepairResources));
    }

    protected override void OnCreateData(CoreEvent e)
    {
        RefreshQuality();
        base.OnCreateData(e);
        mScript.textAccountId.Value = $"{PlayerSystem.Instance.GetUID()}";
    }

    protected override void Trace(string item, string before, string after) =>
        TraceEventMgr.Instance.TraceSettingData(item, before, after);

    private void ChooseQuality(QualityLevel level)
    {
        var quality = QualityMgr.Instance;
        if (quality.GetQuality() == (int)level)
        {
            return;
        }

        if (level == QualityLevel.High)
        {
            // Only a confirmed dialog changes the level. After a cancel from Low, GetQuality still
            // gives Low, so RefreshQuality switches that toggle back on and ChooseQuality returns
            // early.
            Ask("setting_change_high_quality_tips", () => quality.SetQuality((int)level), RefreshQuality);
        }
        else
        {
            quality.SetQuality((int)level);
        }
    }

    private void RefreshQuality()
    {
        // The dialog's cancel leads here too, perhaps after the screen has gone.
        if (!IsResLoadFinish())
        {
            return;
        }

        foreach (var (level, toggle) in Qualities)
        {
            if (QualityMgr.Instance.GetQuality() == (int)level)
            {
                toggle.IsOn = true;
            }
        }
    }

    private void RepairResources()
    {
        GameUpdateMgr.Instance.ClearAllPersistAssets();
        // Reported before the restart, with empty values, as a repair has no before and after.
        Trace(UpdateSettingType.ClearCache, "", "");
        Game.Instance.RestartGame();
    }
}
