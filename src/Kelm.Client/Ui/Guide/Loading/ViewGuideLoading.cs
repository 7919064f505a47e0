/*
 * Shows a title, a tip and a progress bar while a tutorial battle loads. The create event brings
 * the battle's id, which selects the texts and resets the bar; percent events then move the bar
 * and its label together through ShowPercent.
 */
namespace Kelm.Game;

/// <summary>Covers the loading of a tutorial battle.</summary>
public sealed class ViewGuideLoading : ViewBase<ScriptGuideLoading>
{
    public override void OnInstall()
    {
        (mLayerType, mAsyncLoadEnable) = (EViewLayerType.High, false);
        OpensOn(EEventType.CreateGuideLoading, EEventType.CloseGuideLoading);
        Shows(EEventType.UpdateGuideLoadingPercent, e => ShowPercent(e.int1));
    }

    protected override void OnCreateData(CoreEvent e)
    {
        if (Table.Instance.GetGuideInitData(e.int1) is not { } battle)
        {
            SLogger.InfoFormat("ViewGuideLoading mLevelId :{0} can not get guideInitProp;", e.int1);
            return;
        }
        mScript.textTipTitel.Value = LanMgr.Instance.GetText(battle.GuideLoadingViewTitle);
        mScript.textTip.Value = LanMgr.Instance.GetText(battle.GuideLoadingViewTip);
        ShowPercent(0);
    }

    private void ShowPercent(int percent)
    {
        // Dividing by a float keeps the fraction: 45 fills 0.45 of the bar, where whole numbers
        // would give 0.
        mScript.slider.FillAmount = percent / 100f;
        mScript.textLoadingNum.Value = $"{percent}%";
    }
}
