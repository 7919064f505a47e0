/*
 * Asks for a line of text and passes it to a callback that takes a string. The opening event
 * brings three language keys, the length limit and the two callbacks, which OnCreateData stores
 * until the view closes. Confirming hands over the text, cancelling runs a callback without one,
 * and both then close the view. OnCloseData clears the input and the callbacks, so nothing typed
 * carries over to the next opening.
 */
namespace Kelm.Game;

/// <summary>Asks for a line of text, and hands it to the caller unchecked.</summary>
public sealed class ViewInputConfirm : ViewBase<ScriptInputConfirm>
{
    private Action<string>? mConfirmAction;
    private Action? mCancleAction;

    public override void OnInstall()
    {
        (mLayerType, mMoldType) = (EViewLayerType.High, EViewMoldType.Second);
        mSecondViewBGType = ESecondViewBGType.BlurUIAndGameCamera;
        mClickBGEnable = false;
        OpensOn(EEventType.CreateInputConfirm, EEventType.CloseInputConfirm);
    }

    protected override void InitScript()
    {
        Listen(mScript.btnConfirm, ClickConfirmBtn);
        Listen(mScript.btnCancle, ClickCancleBtn);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        // Unlike in ViewConfirm, the event's strings are language keys here, so callers pass keys
        // and not finished text.
        mScript.textTitle.Value = LanMgr.Instance.GetText(e.string1);
        mScript.sureBtnTextId.Value = LanMgr.Instance.GetText(e.string2);
        mScript.cancleBtnTextId.Value = LanMgr.Instance.GetText(e.string3);
        // The caller sets the limit anew with each opening through int1; no default is applied
        // here.
        mScript.InputText.CharacterLimit = e.int1;
        (mConfirmAction, mCancleAction) = (e.object1 as Action<string>, e.object2 as Action);
    }

    protected override void OnCloseData()
    {
        mScript.InputText.Value = "";
        (mConfirmAction, mCancleAction) = (null, null);
    }

    private void ClickConfirmBtn()
    {
        // The text is read and handed over before OnClose, because OnCloseData empties the input
        // and forgets the callback.
        EngineLog.Guard(mConfirmAction, mScript.InputText.Value);
        OnClose();
    }

    private void ClickCancleBtn()
    {
        EngineLog.Guard(mCancleAction);
        OnClose();
    }
}
