/*
 * Opens through an event rather than a direct call: Presents dispatches the asset id, and
 * OnCreateData reads it back as int1 to show the model and the name. The background and the close
 * button share one handler. It closes the screen, then dispatches ClickChestAward and asks the
 * asset system for its popup.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>Introduces a hero that the player has just won. Whoever opened it goes on when it is dismissed.</summary>
public sealed class ViewChestGetHero : ViewBase<ScriptChestGetHero>
{
    private const int ModelOrder = 1;
    private const float Depth = 700;

    private readonly UIHeroModel mModel = new();

    /// <summary>Opens this screen if the asset is a hero.</summary>
    public static bool Presents(AssetInfo asset)
    {
        // Other assets open nothing, and false tells the caller that no dismissal will follow.
        if (asset.AssetType != (int)AssetType.Hero)
        {
            return false;
        }

        EventMgr.Instance.Dispatch(EEventType.CreateChestGetHero, asset.AssetId);
        return true;
    }

    public override void OnInstall()
    {
        (mMoldType, mZCubage, mClickBgCallBack) = (EViewMoldType.Second, Depth, OnClickBtnBg);
        OpensOn(EEventType.CreateChestGetHero, EEventType.CloseChestGetHero);
    }

    protected override void InitScript() => Listen(mScript.btnClose, OnClickBtnBg);

    protected override void OnCreateData(CoreEvent e)
    {
        mModel.Show(e.int1, mScript.rectModelRoot, show => show.HeroGain);
        mScript.textName.Value = LanMgr.Instance.GetText(Table.Instance.GetHeroProp(e.int1)?.NameTextId);
        UpdateLayer();
    }

    protected override void UpdateLayer() => SetChildLayer(mScript.rectModelRoot.SceneObject, ModelOrder);

    /// <summary>
    /// Pairs with the Show in OnCreateData, so a closed screen keeps no hero model.
    /// </summary>
    protected override void OnCloseData() => mModel.Release();

    private void OnClickBtnBg()
    {
        OnClose();
        EventMgr.Instance.Dispatch(EEventType.ClickChestAward);
        PlayerSystem.Instance.AssetSystem?.OpenAssetPopupUI();
    }
}
