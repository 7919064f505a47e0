/*
 * Lets the player enter a name and gender, and checks them before handing them to the confirmation
 * view. OnCreateData works out the remaining wait and starts a ticker that counts it down, while
 * RefreshCoolDownTime switches the controls to match. A press on the confirm button goes through
 * OnClickBtnSure, which admits one attempt at a time, to Submit, which picks the outcome. Nothing
 * is sent to the server from here.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>Edits the player's name and gender, which may change once a day.</summary>
public sealed class ViewChangeNameAndGender : ViewBase<ScriptChangeNameAndGender>
{
    private readonly SecondTicker mCountdown = new();
    /// <summary>
    /// Seconds left to wait; below 1 the change is allowed.
    /// </summary>
    private long mCoolDownTime;
    private bool mIsOnSureHandle;

    /// <summary>
    /// An empty RoleInfo stands in when there is no record, so readers need no null check.
    /// </summary>
    private static RoleInfo Role => PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo ?? new();

    /// <summary>
    /// Anything but male or female counts as Secret, even if no toggle is on.
    /// </summary>
    private GenderType ChosenGender =>
        mScript.toggleMale.IsOn ? GenderType.Male
        : mScript.toggleFamale.IsOn ? GenderType.Female
        : GenderType.Secret;

    /// <summary>Whether the record has this name and gender already.</summary>
    public static bool IsCurrent(NewNameAndGender change) =>
        change.Name == Role.Nickname && (int)change.Gender == Role.Gender;

    public override void OnInstall()
    {
        mMoldType = EViewMoldType.Second;
        OpensOn(EEventType.CreateChangeNameAndGender, EEventType.CloseChangeNameAndGender);
    }

    protected override void InitScript()
    {
        Listen(mScript.btnColse, OnClose);
        Listen(mScript.btnSure, OnClickBtnSure);
        // While the change must wait, the button looks unavailable, and a press on it still says why.
        Monitor(mScript.btnSure.SceneObject).onClick = (_, _) =>
        {
            if (!mScript.btnSure.Interactable)
            {
                OnClickBtnSure();
            }
        };
        Listen(mScript.inputName.ValueChanged, CheckInputLimitChar);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        // Last change plus waiting time minus server time. With a change at 1000, a wait of 600
        // and a server time of 1500, 100 seconds remain; at 1600 or later the result is 0 or less
        // and the change is open.
        mCoolDownTime =
            Role.LastEditNicknameTimestamp
            + UIUtils.ChangeNameCoolTime
            - (long)PlayerSystem.Instance.GetSeverTimeStamp();
        mCountdown.Start(() =>
        {
            mCoolDownTime--;
            RefreshCoolDownTime();
        });
        // Draws the state at once instead of after the first tick. It must follow Start, because
        // with no wait left it stops the ticker again.
        RefreshCoolDownTime();

        var toggle = (GenderType)Role.Gender switch
        {
            GenderType.Male => mScript.toggleMale,
            GenderType.Female => mScript.toggleFamale,
            _ => mScript.toggleUnknow,
        };
        toggle.IsOn = true;
        mScript.inputName.Value = Role.Nickname;
    }

    protected override void OnCloseData() => mCountdown.Stop();

    /// <summary>
    /// True when the name holds a shielded word. The direct check needs both its return value and
    /// isContains to be true; the awaited one shows a mask while it runs.
    /// </summary>
    private static async Task<bool> IsContainInvaildSymbol(string name)
    {
        if (!ConfigMgr.Instance.TextShieldUseAsync)
        {
            return TextShieldMgr.Instance.GetIsContainsShieldWord(name, out var isContains) && isContains;
        }

        EventMgr.Instance.Dispatch(EEventType.CreateMask);
        var isFlagged = await TextShieldMgr.Instance.GetIsConstainsShiledWordAsync(name);
        EventMgr.Instance.Dispatch(EEventType.CloseMask);
        return isFlagged;
    }

    private void RefreshCoolDownTime()
    {
        // The ticker is stopped once this holds, so the count does not run on below zero.
        var canModify = mCoolDownTime < 1;
        UIUtils.SetActive(mScript.objCanModify, canModify);
        UIUtils.SetActive(mScript.textRemainText, !canModify);
        mScript.btnSure.Interactable = canModify;
        if (canModify)
        {
            mCountdown.Stop();
        }
        else
        {
            mScript.textRemainText.Value = TimeMgr.Instance.SecondToTimeString(
                mCoolDownTime,
                ETimeStringType.Hour_Min_Sec
            );
        }
    }

    private void CheckInputLimitChar(string text)
    {
        UIUtils.LimitStringLength(ref text, UIUtils.NameCharLimitCount, out _);
        // Writing the text back without notice keeps this handler from being called again by its
        // own change.
        mScript.inputName.SetWithoutNotify(text);
    }

    private async void OnClickBtnSure()
    {
        // The word check may be awaited, and a second press in that time would open a second
        // confirmation.
        if (mIsOnSureHandle)
        {
            return;
        }

        mIsOnSureHandle = true;
        try
        {
            // Trimmed first, so a name of spaces only has length 0 and is refused as empty.
            await Submit(new(mScript.inputName.Value.Trim(), ChosenGender));
        }
        finally
        {
            // In a finally block, so a failed check does not leave the button dead.
            mIsOnSureHandle = false;
        }
    }

    /// <summary>
    /// The order matters: the wait comes first, and the word check, which may take time, runs only
    /// for a name that is allowed, not empty and really a change. Refusals leave the view open; an
    /// unchanged entry just closes it.
    /// </summary>
    private async Task Submit(NewNameAndGender change)
    {
        if (mCoolDownTime >= 1)
        {
            UIUtils.CreateCommonTipsByLanId("player_info_cool_down_tip", mScript.Rect);
        }
        else if (change.Name.Length == 0)
        {
            UIUtils.CreateCommonTipsByLanId("common_nickname_empty");
        }
        else if (IsCurrent(change))
        {
            OnClose();
        }
        else if (await IsContainInvaildSymbol(change.Name))
        {
            UIUtils.CreateCommonTipsByLanId("common_nickname_contain_shield_keywords");
        }
        else
        {
            // The change travels as the event's first object, which the confirmation view reads
            // back as object1.
            EventMgr.Instance.Dispatch(EEventType.CreateChangeNameAndGenderSure, change);
            OnClose();
        }
    }
}
