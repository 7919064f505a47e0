namespace Kelm.Game;

/// <summary>The developers' choice of server. It hears no event, so players cannot open it.</summary>
public sealed class ViewDebugLogin : ViewBase<ScriptDebugLogin>
{
    public override void OnInstall() { }

    public void InitIpDropDown() =>
        mScript.ipDropDown.Options.AddRange(
            ConfigMgr.Instance.GetServerConfig()?.Select(server => server.name ?? "") ?? []
        );
}
