namespace Kelm.Game;

/// <summary>Makes the login screen offer practice in place of a sign-in that nobody will answer.</summary>
internal sealed class OfflineEntrance : Behaviour
{
    protected override void OnLateUpdate()
    {
        if (UIMgr.Instance.GetView(EViewType.ViewLogin)?.GetRect()?.GetComponent<ScriptLogin>() is not { } login)
        {
            return;
        }

        login.btnSingleGame.SceneObject.SetActive(true);
        login.btnLogin.SceneObject.SetActive(false);
        login.rectLoginMask.SceneObject.SetActive(false);
    }
}
