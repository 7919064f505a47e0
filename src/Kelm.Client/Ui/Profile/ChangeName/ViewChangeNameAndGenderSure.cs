/*
 * Shows the change handed over by the editing view and sends it once the player agrees.
 * OnCreateData keeps the change from the opening event, OnClickOkBtn acts on it, and OnCloseData
 * drops it so that it cannot outlast its showing.
 */
namespace Kelm.Game;

/// <summary>Shows a new name and gender once more before they are sent.</summary>
public sealed class ViewChangeNameAndGenderSure : ViewBase<ScriptChangeNameAndGenderSure>
{
    private const string NothingToConfirm = "ViewChangeNameAndGenderSure: mNewNameAndGender is null;";

    private NewNameAndGender? mNewNameAndGender;

    public override void OnInstall()
    {
        mMoldType = EViewMoldType.Second;
        OpensOn(EEventType.CreateChangeNameAndGenderSure, EEventType.CloseChangeNameAndGenderSure);
    }

    protected override void InitScript()
    {
        Listen(mScript.btnClose, OnClose);
        Listen(mScript.btnCancel, OnClose);
        Listen(mScript.btnOk, OnClickOkBtn);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        // Null when the event carries something else; the view then opens with no name and the
        // default gender's icon.
        mNewNameAndGender = e.object1 as NewNameAndGender;
        if (mNewNameAndGender is null)
        {
            SLogger.Info(NothingToConfirm);
        }

        mScript.textName.Value = mNewNameAndGender?.Name;
        SetSprite(mScript.imageGender, UIUtils.GetGenderIconPath(mNewNameAndGender?.Gender ?? default));
    }

    protected override void OnCloseData() => mNewNameAndGender = null;

    private void OnClickOkBtn()
    {
        // Without a change there is only a log entry. The record is compared again here, since it
        // may have changed since the editing view checked it, and an equal one closes the view
        // without a request.
        if (mNewNameAndGender is not { } change)
        {
            SLogger.Info(NothingToConfirm);
        }
        else if (ViewChangeNameAndGender.IsCurrent(change))
        {
            OnClose();
        }
        else
        {
            PlayerSystem.Instance.ChangeMyNameAndGender(change.Name, change.Gender);
        }
    }
}
