/*
 * Collects a name and a gender and sends both through PlayerSystem. The toggles only update
 * mGenderType and swap the background, while the name is read from the input field when the sure
 * button is pressed. Confirm runs as a routine on the script, since the word check may take
 * several frames. Sending does not close the view: OnMessage closes it on an EditNicknameRsp with
 * RetOk, so after a refusal the player can try again.
 */
using System.Collections;
using Cmd = ProtoPkg.CSBody.CsBodyOneofCase;
using GenderType = ProtoComm.GenderType;

namespace Kelm.Game;

/// <summary>Lets the new player choose a name and a gender, and stays until the server has accepted them.</summary>
public sealed class ViewGuideChangeName : GuideView<ScriptGuideChangeName>
{
    private GenderType mGenderType;

    public override void OnInstall()
    {
        (mSecondViewBGType, mClickBGEnable) = (ESecondViewBGType.Black, false);
        OpensOn(EEventType.CreateGuideChangeName, EEventType.CloseGuideChangeName);
    }

    protected override void InitScript()
    {
        Listen(mScript.toggleMale.ValueChanged, isOn => OnGenderToggle(isOn, GenderType.Male));
        Listen(mScript.toggleFamale.ValueChanged, isOn => OnGenderToggle(isOn, GenderType.Female));
        Listen(mScript.toggleUnknow.ValueChanged, isOn => OnGenderToggle(isOn, GenderType.Secret));
        Listen(mScript.inputNewName.ValueChanged, CheckInputLimitChar);
        Listen(mScript.btnSure, () => mScript.StartRoutine(Confirm(mScript.inputNewName.Value.Trim())));
    }

    protected override void OnCreateData(CoreEvent e)
    {
        // Set before the toggle is switched on below, so that a ValueChanged raised by it finds
        // the same gender and OnGenderToggle returns without playing the swap.
        mGenderType = GenderType.Secret;
        UIUtils.SetActive(mScript.imgGenderBgBefore, false);
        UIUtils.SetActive(mScript.animSwitchBg, false);
        SetSprite(mScript.imgGenderBgAfter, UIUtils.GetGuideGenderBgPath(mGenderType));
        mScript.toggleUnknow.IsOn = true;
        mScript.inputNewName.Value = LanMgr.Instance.Format(
            "guide_default_name",
            PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo?.Nickname
        );
        // Paired with OnCloseData: each opening registers once and each closing takes it back, or
        // a closed view would still react to replies.
        MsgHandler.Instance.RegisterHandleMsgCallBack(OnMessage);
    }

    protected override void OnCloseData() => MsgHandler.Instance.UnregisterHandleMsgCallBack(OnMessage);

    private void OnGenderToggle(bool isOn, GenderType gender)
    {
        // A toggle also reports being switched off; only the one switched on counts, and the
        // gender already shown needs no animation.
        if (!isOn || gender == mGenderType)
        {
            return;
        }

        UIUtils.SetActive(mScript.imgGenderBgBefore, true);
        SetSprite(mScript.imgGenderBgBefore, UIUtils.GetGuideGenderBgPath(mGenderType));
        // The assignment inside this argument overwrites mGenderType, so the outgoing picture has
        // to be set before it. Going from Secret to Male, Before gets the Secret picture and After
        // the Male one.
        SetSprite(mScript.imgGenderBgAfter, UIUtils.GetGuideGenderBgPath(mGenderType = gender));
        mScript.animSwitchGender.Play("guide_changename_r");
        UIUtils.SetActive(mScript.animSwitchBg, true);
        Play(mScript.animSwitchBg, "guide_changename_r2", () => UIUtils.SetActive(mScript.animSwitchBg, false));
    }

    private void CheckInputLimitChar(string text)
    {
        UIUtils.LimitStringLength(ref text, UIUtils.NameCharLimitCount, out var isCut);
        if (!isCut)
        {
            return;
        }

        UIUtils.CreateCommonTipsByLanId("common_nickname_length_too_long");
        // Written back only when something was cut, so the change that this may raise ends at the
        // check above once the text fits.
        mScript.inputNewName.Value = text;
    }

    /// <summary>
    /// A new gender or a new name is enough. Without role info there is nothing to compare with,
    /// and the input counts as changed.
    /// </summary>
    private bool IsChangedInfo(string name) =>
        PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo is not { } role
        || role.Gender != (int)mGenderType
        || role.Nickname != name;

    private IEnumerator Confirm(string name)
    {
        // The name arrives trimmed, so blanks alone have length 0 and stop here, before any check
        // or request.
        if (name.Length == 0 || !IsChangedInfo(name))
        {
            UIUtils.CreateCommonTipsByLanId("common_nickname_empty");
            yield break;
        }

        // A check that fails lets the name through: the server has the last word.
        bool isFlagged;
        if (ConfigMgr.Instance.TextShieldUseAsync)
        {
            EventMgr.Instance.Dispatch(EEventType.CreateMask);
            var check = TextShieldMgr.Instance.GetIsConstainsShiledWordAsync(name);
            // IsCompleted also turns true for a check that failed or was cancelled, so the mask is
            // taken down in those cases too.
            yield return Wait.Until(() => check.IsCompleted);
            EventMgr.Instance.Dispatch(EEventType.CloseMask);
            // Success is asked for along with Result, because reading the Result of a failed task
            // would throw.
            isFlagged = check is { IsCompletedSuccessfully: true, Result: true };
        }
        else
        {
            isFlagged = TextShieldMgr.Instance.GetIsContainsShieldWord(name, out var contains) && contains;
        }

        if (isFlagged)
        {
            UIUtils.CreateCommonTipsByLanId("common_nickname_contain_shield_keywords");
        }
        else
        {
            PlayerSystem.Instance.ChangeMyNameAndGender(name, mGenderType);
        }
    }

    private void OnMessage(Cmd cmd, RetErrorCode result)
    {
        if (cmd == Cmd.EditNicknameRsp && result == RetErrorCode.RetOk)
        {
            OnClose();
        }
    }
}
