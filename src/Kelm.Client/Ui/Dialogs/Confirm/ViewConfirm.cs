/*
 * Shows a question whose texts, button style and two callbacks arrive together in one CoreEvent.
 * OnInstall ties the view to its opening and closing events, InitScript attaches the buttons, and
 * OnCreateData fills the controls for each opening. Either button runs its own callback through
 * Answer and then closes the view. OnCloseData drops both callbacks, so a closed dialog keeps
 * nothing of its caller alive.
 */
namespace Kelm.Game;

/// <summary>A question or a notice with two buttons, one or none. <see cref="UIUtils.CreateConfirmUI"/> opens it.</summary>
public sealed class ViewConfirm : ViewBase<ScriptConfirm>
{
    private Action? mConfirmAction;
    private Action? mCancleAction;

    public override void OnInstall()
    {
        (mLayerType, mMoldType) = (EViewLayerType.High, EViewMoldType.Second);
        mClickBGEnable = false;
        OpensOn(EEventType.CreateConfirm, EEventType.CloseConfirm);
    }

    protected override void InitScript()
    {
        // The lambda reads the field when the button is clicked, not when it is attached, so the
        // callback is the one that OnCreateData stored last.
        Listen(mScript.btnConfirm, () => Answer(mConfirmAction));
        Listen(mScript.btnCancle, () => Answer(mCancleAction));
    }

    /// <summary>
    /// The four strings are shown as they come, without a language lookup. A callback object that
    /// is not a plain Action becomes null through the "as" cast.
    /// </summary>
    protected override void OnCreateData(CoreEvent e)
    {
        mScript.textTitle.Value = e.string1;
        mScript.textContent.Value = e.string2;
        mScript.textConfirm.Value = e.string3;
        mScript.textCancle.Value = e.string4;
        (mConfirmAction, mCancleAction) = (e.object1 as Action, e.object2 as Action);
        SetConfirmStyle((EConfirmType)e.int1);
    }

    protected override void OnCloseData() => (mConfirmAction, mCancleAction) = (null, null);

    /// <summary>
    /// The two tests are separate: ENoBtn hides both buttons, ESureAndCancle shows both, and any
    /// other value leaves the confirm button alone.
    /// </summary>
    private void SetConfirmStyle(EConfirmType style)
    {
        UIUtils.SetActive(mScript.btnConfirm, style != EConfirmType.ENoBtn);
        UIUtils.SetActive(mScript.btnCancle, style == EConfirmType.ESureAndCancle);
    }

    private void Answer(Action? action)
    {
        EngineLog.Guard(action);
        OnClose();
    }
}
