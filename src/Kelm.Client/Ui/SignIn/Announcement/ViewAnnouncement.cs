/*
 * Fills its text once, on opening, with what AnnouncementMgr holds by then, so a download must
 * have finished before CreateAnnouncement is dispatched. It listens to no later updates.
 */
namespace Kelm.Game;

/// <summary>Shows the announcement that was downloaded last.</summary>
public sealed class ViewAnnouncement : ViewBase<ScriptAnnouncement>
{
    public override void OnInstall()
    {
        (mLayerType, mMoldType) = (EViewLayerType.High, EViewMoldType.Second);
        mClickBGEnable = false;
        OpensOn(EEventType.CreateAnnouncement, EEventType.CloseAnnouncement);
    }

    protected override void InitScript() => Listen(mScript.btnClose, OnClose);

    protected override void OnCreateData(CoreEvent e) =>
        mScript.txtContent.Value = AnnouncementMgr.Instance.GetAnnouncement();
}
