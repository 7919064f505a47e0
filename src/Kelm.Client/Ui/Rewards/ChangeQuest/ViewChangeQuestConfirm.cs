/*
 * Puts a question with two answers, whose texts and callbacks all come with the opening event.
 * OnCreateData stores the callbacks, a button passes its own to Answer, and Answer runs it and
 * closes the window. Closing drops both callbacks.
 */
namespace Kelm.Game;

/// <summary>Asks before a quest is swapped for another.</summary>
public sealed class ViewChangeQuestConfirm : ViewBase<ScriptChangeQuestConfirm>
{
    private Action? mConfirmAction;
    private Action? mCancleAction;

    public override void OnInstall()
    {
        (mLayerType, mMoldType, mClickBGEnable) = (EViewLayerType.High, EViewMoldType.Second, false);
        OpensOn(EEventType.CreateChangeQuestConfirm, EEventType.CloseChangeQuestConfirm);
    }

    protected override void InitScript()
    {
        // The field is read at the click, not when the listener is added, so the current opening's
        // callback runs.
        Listen(mScript.btnConfirm, () => Answer(mConfirmAction));
        Listen(mScript.btnCancle, () => Answer(mCancleAction));
    }

    protected override void OnCreateData(CoreEvent e)
    {
        (mScript.textTitle.Value, mScript.textContent1.Value) = (e.string1, e.string2);
        (mScript.textContent2.Value, mScript.textContent3.Value) = (e.string3, e.string4);
        (mConfirmAction, mCancleAction) = (e.object1 as Action, e.object2 as Action);
    }

    protected override void OnCloseData() => mConfirmAction = mCancleAction = null;

    private void Answer(Action? action)
    {
        // An answer without a callback just closes the window.
        action?.Invoke();
        OnClose();
    }
}
