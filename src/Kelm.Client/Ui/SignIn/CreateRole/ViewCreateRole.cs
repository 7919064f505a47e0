/*
 * Checks a name here for being empty or too long, and sends any other to LoginSystem. Refusals
 * found here and those that arrive as events go through one table to the same tip. Sending a name
 * does not close the screen; that waits for the CloseCreateRole event.
 */
namespace Kelm.Game;

/// <summary>Asks a new player for a name, and stays until the server has accepted one.</summary>
public sealed class ViewCreateRole : ViewBase<ScriptCreateRole>
{
    /// <summary>
    /// The keys are also the events that the view listens for, so a refusal added here is shown
    /// without further wiring. ShowRefusal indexes the table unchecked and must be given one of
    /// these keys.
    /// </summary>
    private static readonly Dictionary<EEventType, string> Refusals = new()
    {
        [EEventType.RetNicknameError] = "common_nickname_error",
        [EEventType.RetNicknameEmpty] = "common_nickname_empty",
        [EEventType.RetNicknameExist] = "common_nickname_exist",
        [EEventType.RetNicknameLengthTooLoog] = "common_nickname_length_too_long",
        [EEventType.RetNicknameContainShieldKeywords] = "common_nickname_contain_shield_keywords",
    };

    public override void OnInstall()
    {
        OpensOn(EEventType.CreateCreateRole, EEventType.CloseCreateRole);
        Shows([.. Refusals.Keys]);
    }

    protected override void InitScript()
    {
        Listen(mScript.btnConfirm, OnClickBtnConfirm);
        Listen(mScript.inputName.Submitted, _ => OnClickBtnConfirm());
    }

    protected override void OnEventData(CoreEvent e) => ShowRefusal(e.type);

    protected override void OnCloseData() => mScript.textTips.Destory();

    private void OnClickBtnConfirm()
    {
        var name = mScript.inputName.Value;
        if (name.Length == 0)
        {
            ShowRefusal(EEventType.RetNicknameEmpty);
        }
        else if (name.Length > UIUtils.NameCharLimitCount)
        {
            ShowRefusal(EEventType.RetNicknameLengthTooLoog);
        }
        else
        {
            LoginSystem.Instance.CreateRoleReq(name);
        }
    }

    private void ShowRefusal(EEventType reason) =>
        mScript.textTips.DelayDisapearWithBg(Refusals[reason], mScript.tipsDelayTime);
}
