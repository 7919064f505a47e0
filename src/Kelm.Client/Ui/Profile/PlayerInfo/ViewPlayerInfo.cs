/*
 * Shows one player's profile and, when it is the local player's, the ways to edit it. The opening
 * event brings a PlayerInfo; OnCreateData stores it and then fills the view part by part. Whether
 * the profile is the own one is decided by comparing ids, and that choice steers the controls, the
 * bar lengths and where role data is read from. Edits go out through events or PlayerSystem, and
 * update events redraw the parts concerned. Closing releases the created items.
 */
using Kelm.Sdk;
using Proto.Storage;
using ProtoComm;

namespace Kelm.Game;

/// <summary>A player's profile. On the own one, the portrait, name and signature can be changed.</summary>
public sealed partial class ViewPlayerInfo : ViewBase<ScriptPlayerInfo>
{
    public const int SignatureCharLimitCount = 100;
    private const int LevelChestGrade = 1;

    /// <summary>
    /// Starts blank so that the properties below can be read before a profile has arrived.
    /// </summary>
    private PlayerInfo mPlayerInfo = new();

    private static PlayerSystem Player => PlayerSystem.Instance;
    private static LanMgr Texts => LanMgr.Instance;

    /// <summary>
    /// Falls back to 0 when the profile carries no account info.
    /// </summary>
    private ulong Uid => mPlayerInfo.AccountInfo?.Uid ?? 0;
    private bool IsViewMyInfo => Uid == Player.GetUID();

    /// <summary>The own profile may have come from a query, which no change would reach.</summary>
    private RoleInfo Role => (IsViewMyInfo ? Player.GetPlayerInfo() : mPlayerInfo)?.RoleInfo ?? new();

    /// <summary>
    /// Offers the first asset of the next level's row, or null when there is no such row or it
    /// lists no assets.
    /// </summary>
    private RoleLevelAssetData? NextLevelGift =>
        Table.Instance.GetRoleLevelProp(Role.RoleLevel + 1)?.Assets.FirstOrDefault();

    public override void OnInstall()
    {
        (mMoldType, mAsyncLoadEnable) = (EViewMoldType.Second, false);
        OpensOn(EEventType.CreatePlayerInfo, EEventType.ClosePlayerInfo);
        // The handlers redraw from Role, which on the own profile reads PlayerSystem's record, so
        // these events need carry no new portrait or name.
        Shows(EEventType.UpdateChangeHead, e => OnChanged(isAccepted: e.bool1, "player_info_change_head_success"));
        Shows(EEventType.UpdatePlayerNameAndGender, e =>
            OnChanged(isAccepted: e.bool1, "player_info_change_name_success")
        );
        // Screening may have altered what was typed, so the field is refilled from the role.
        Shows(EEventType.UpdatePlayerSignature, _ => mScript.inputFieldSignature.Value = Role.Signature);
        Shows(EEventType.UpdatePlayerHeadRedDot, _ => SetPortraitRedDot());
    }

    protected override void InitScript()
    {
        Listen(mScript.btnClose, OnClose);
        Listen(mScript.btnHead, () => Open(EEventType.CreateChangeHead, ClickAreaType.BtnChangePlayerIcon));
        Listen(mScript.btnModifNameAndSex, () => Open(EEventType.CreateChangeNameAndGender, ClickAreaType.BtnRename));
        Listen(mScript.btnCopyId, OnClickCopyIdBtn);
        Listen(mScript.btnLvGift, OnClickBtnLvGift);
        Listen(mScript.btnAddFriend, OnClickBtnAddFriend);
        Listen(mScript.inputFieldSignature.ValueChanged, CheckInputLimitChar);
        Listen(mScript.inputFieldSignature.EditEnded, OnEndEditSignature);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        if (e.object1 is not PlayerInfo player)
        {
            SLogger.Info("ViewPlayerInfo: PlayerInfo is null;");
            return;
        }
        // Set before the steps below, because Uid, IsViewMyInfo and Role derive from it and those
        // steps read them.
        mPlayerInfo = player;
        SLogger.Info(
            IsViewMyInfo ? "ViewPlayerInfo: Enter MySelf Info;" : $"ViewPlayerInfo: Enter other Info,Id : {Uid} "
        );

        ShowControls();
        ShowIdentity();
        SetPortraitRedDot();
        ShowLevel();
        ShowSignatureAndLocation();
        InitSeasonAndCollectInfo();
        InitCommonHero();
        InitSkillCards();
    }

    /// <summary>
    /// InitCommonHero and InitSkillCards add items at every opening, so the items must go when the
    /// view closes.
    /// </summary>
    protected override void OnCloseData() => mItems.ReleaseAll();

    private static void Trace(string area) => TraceEventMgr.Instance.TraceClickData(ClickPageType.PlayerInfo, area);

    private static void Open(EEventType editor, string area)
    {
        Trace(area);
        EventMgr.Instance.Dispatch(editor);
    }

    private void ShowControls()
    {
        // With no social system nobody counts as a friend, so another player's profile then offers
        // the request button. The own profile shows neither friend control.
        var (isMine, isFriend) = (IsViewMyInfo, Player.SocialSystem?.IsFriend(Uid) == true);
        // The portrait button is switched off rather than hidden on another's profile, since the
        // portrait is still to be seen there.
        mScript.btnHead.Interactable = isMine;
        UIUtils.SetActive(mScript.btnModifNameAndSex, isMine);
        UIUtils.SetActive(mScript.inputFieldSignature, isMine);
        UIUtils.SetActive(mScript.objModifSignatureTip, isMine);
        UIUtils.SetActive(mScript.textOtherSignature, !isMine);
        UIUtils.SetActive(mScript.objFriend, !isMine && isFriend);
        UIUtils.SetActive(mScript.btnAddFriend, !isMine && !isFriend);
    }

    private void ShowIdentity()
    {
        SetSprite(mScript.imageHead, UIUtils.GetPortraitPath(Role.PortraitId));
        SetSprite(mScript.imageSex, UIUtils.GetGenderIconPath((GenderType)Role.Gender));
        mScript.textName.Value = Role.Nickname;
        mScript.textPlayerId.Value = Texts.Format("player_info_id", Uid);
    }

    /// <summary>
    /// Needs both the own profile and at least one new portrait id. With no storage system or no
    /// stored value the comparison is null &gt; 0, which is false.
    /// </summary>
    private void SetPortraitRedDot() =>
        UIUtils.SetActive(
            mScript.objectHeadReaPoint,
            IsViewMyInfo
                && Player
                    .StorageSystem?.GetValue<NewPortraitsInfo>(PlayerStorageInfo.NewPortraitsFieldNumber)
                    ?.NewPortraitsId.Count > 0
        );

    private void ShowLevel()
    {
        // A level past the table's rows, which only a faulty record holds, looks like the last row.
        var level = Math.Clamp(Role.RoleLevel, 1, Table.Instance.MaxRoleLevel);
        var needExp = Table.Instance.GetRoleLevelProp(level)?.NeedExp ?? 0;
        var (length, fullFill) = IsViewMyInfo
            ? (mScript.expBgLengthForMySelf, mScript.expMaxLengthForMySelf)
            : (mScript.expBgLengthForOther, mScript.expMaxLengthForOther);
        mScript.rectLvExpBg.SetSize(Axis.Horizontal, length);
        // The fill starts at expStartPos, not at 0. A share of 0.5 on the own profile gives 42 +
        // (483 - 42) / 2 = 262.5.
        mScript.rectLvCurrentProgress.SetSize(
            Axis.Horizontal,
            float.Lerp(mScript.expStartPos, fullFill, ProgressBar.Share(Role.RoleExp, needExp))
        );
        mScript.textLv.Value = $"{level}";
        mScript.textProgressText.Value = Texts.Format(
            "player_info_exp",
            Amounts.Within(Role.RoleExp, needExp),
            needExp
        );

        // The gift is looked up from the role's real level, not the clamped one. Past the last row
        // there is no next level, so the icon is hidden.
        UIUtils.SetActive(mScript.imageLvGift, NextLevelGift is not null);
        if (NextLevelGift is { } gift)
        {
            SetSprite(mScript.imageLvGift, UIUtils.GetAssetIcon(gift.AssetType, gift.AssetId));
        }
    }

    private void ShowSignatureAndLocation()
    {
        // Filling the field without notice keeps this from running CheckInputLimitChar, which
        // listens to ValueChanged.
        mScript.inputFieldSignature.SetWithoutNotify(Role.Signature);
        mScript.textOtherSignature.Value =
            Role.Signature.Length > 0 ? Role.Signature : Texts.GetText("player_info_other_signature_tip");

        // A country with no table row is logged and leaves the location blank.
        var location = Table.Instance.GetLocationProp(mPlayerInfo.AccountInfo?.Country ?? "");
        if (location is null)
        {
            SLogger.Info("ViewPlayerInfo : location info error ,tabel : location");
        }

        mScript.textLocation.Value = location is null ? "" : Texts.GetText(location.TextId);
    }

    private void OnChanged(bool isAccepted, string successTip)
    {
        // Redrawn after a refusal too, so the view matches the stored role whatever the outcome;
        // the tip is for success alone.
        ShowIdentity();
        if (isAccepted)
        {
            UIUtils.CreateCommonTipsByLanId(successTip);
        }
    }

    private void OnClickCopyIdBtn()
    {
        Trace(ClickAreaType.BtnCopyId);
        ToolPlugin.CopyToClipboard($"{Uid}");
        UIUtils.CreateCommonTipsByLanId("player_info_copy_id");
    }

    private void OnClickBtnLvGift()
    {
        // Looked up at the click rather than kept from ShowLevel, so a level gained on the own
        // profile since then is taken into account.
        if (NextLevelGift is not { } gift)
        {
            return;
        }

        // A chest is shown with a grade, while other asset types share the plain tip. Both are
        // placed at the gift button.
        if (gift.AssetType == AssetType.Chest)
        {
            AssetDetails.ShowChest(gift.AssetId, LevelChestGrade, mScript.btnLvGift.Transform.Position);
        }
        else
        {
            AssetDetails.ShowTips(gift.AssetType, gift.AssetId, mScript.btnLvGift.Transform.Position);
        }
    }

    private void OnClickBtnAddFriend()
    {
        // ShowControls already hides the button on the own profile; this check guards the request
        // itself.
        if (IsViewMyInfo)
        {
            UIUtils.CreateCommonTipsByLanId("social_add_self_failure");
        }
        else if (mPlayerInfo is { AccountInfo: not null, RoleInfo.Nickname: var nickname })
        {
            // The pattern fails without account or role info, and the click then sends nothing.
            EventMgr.Instance.Dispatch(EEventType.CreateFriendRequest, Uid, nickname);
        }
    }

    /// <summary>
    /// Cuts the text to the limit as the player types and writes it back. Writing it without notice
    /// keeps the method from triggering itself.
    /// </summary>
    private void CheckInputLimitChar(string text)
    {
        UIUtils.LimitStringLength(ref text, SignatureCharLimitCount, out _);
        mScript.inputFieldSignature.SetWithoutNotify(text);
    }

    /// <summary>
    /// Screens the signature once editing ends, then sends it. Being async void, it gives its
    /// caller no task to await, so the caller goes on while the screening runs.
    /// </summary>
    private async void OnEndEditSignature(string text)
    {
        Trace(ClickAreaType.BtnSignatureInput);
        // Compared before screening, so an unchanged signature costs neither a screening nor a
        // request.
        if (text == Role.Signature)
        {
            return;
        }

        if (ConfigMgr.Instance.TextShieldUseAsync)
        {
            // The mask is requested before the wait for the screening and closed once the answer
            // is in.
            EventMgr.Instance.Dispatch(EEventType.CreateMask);
            text = await TextShieldMgr.Instance.GetShieldTextAsync(text);
            EventMgr.Instance.Dispatch(EEventType.CloseMask);
        }
        else if (TextShieldMgr.Instance.GetShieldText(text, out var screened))
        {
            // The text is replaced when GetShieldText returns true; otherwise it is sent as typed.
            text = screened;
        }

        Player.ChangeMySignature(text);
    }
}
