namespace Kelm.Game;

/// <summary>Says that the connection is lost for good. The only way on is to start the game over.</summary>
public sealed class ViewNetConnectDialog : ViewBase<ScriptNetConnectDialog>
{
    public override void OnInstall()
    {
        (mLayerType, mMoldType) = (EViewLayerType.High, EViewMoldType.Second);
        mAsyncLoadEnable = mClickBGEnable = false;
        OpensOn(EEventType.CreateNetConnectDialog, EEventType.CloseNetConnectDialog);
    }

    protected override void InitScript() => Listen(mScript.Relogin, OnRelogin);

    protected override void OnCreateData(CoreEvent e) => SLogger.Debug("CreateNetConnectDialog");

    private void OnRelogin()
    {
        OnClose();
        Game.Instance.RestartGame();
    }
}
