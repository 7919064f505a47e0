using Proto.Storage;
using ProtoComm;

namespace Kelm.Game;

/// <summary>The settings of a running battle: how the hero attacks, sound, frame rate and the control layout.</summary>
public sealed class ViewBattleSetting : ViewSettingBase<ScriptBattleSetting>
{
    /// <summary>Separate buttons attack heroes and NPCs, which leaves nothing to the search button.</summary>
    private const int SplitAttackMode = 2;

    // A wide screen is too short for one column of rows at a readable size, so they stand in two. The window adds
    // the popup's margins around them: 48 at the sides, 176 under the title bar and 56 at the foot.
    private static readonly Vector2 WideRow = new(848, 120);
    private static readonly Vector2 WideSpacing = new(32, 16);
    private static readonly Vector2 WideWindow = new(
        48 + 2 * WideRow.X + WideSpacing.X + 48,
        176 + 4 * WideRow.Y + 3 * WideSpacing.Y + 56
    );

    private Vector2 mTallWindow;
    private Vector2 mWindowPlace;

    private static BattleSystem Session => BattleSystem.Instance;

    private static int? AttackMode => Session.GetHeroInfo(Session.GetSelfHeroEid())?.AttackMode;

    private static BattleSettingInfo? StoredSetting =>
        PlayerSystem.Instance.StorageSystem?.GetValue<BattleSettingInfo>(
            PlayerStorageInfo.BattleSettingInfoFieldNumber
        );

    private static bool IsSearchButtonShown =>
        Session.IsOffline ? LocalPlayerSystem.Instance.GetSearchBtnShow() : StoredSetting is { IsShowSearchBtn: true };

    private Toggle[] AttackModeToggles =>
        [mScript.toggleAttackMode1, mScript.toggleAttackMode2, mScript.toggleAttackMode3];

    public override void OnInstall()
    {
        base.OnInstall();
        OpensOn(EEventType.CreateBattleSetting, EEventType.CloseBattleSetting);
        Shows(EEventType.BattleAttackModeChange, _ => RefreshAttackMode());
        Shows(EEventType.UpdateScreenOrientation, _ => RefreshWindowSize());
    }

    protected override void InitScript()
    {
        base.InitScript();
        (mTallWindow, mWindowPlace) = (mScript.rectWnd.SizeDelta, mScript.rectWnd.AnchoredPosition);
        foreach (var (mode, toggle) in AttackModeToggles.Index())
        {
            WhenChosen(toggle, () => ChooseAttackMode(mode));
        }

        WhenChosen(mScript.toggleSearchTargetBtnShow, () => ShowSearchButton(true));
        WhenChosen(mScript.toggleSearchTargetBtnHide, () => ShowSearchButton(false));
        WhenChosen(mScript.toggleVerticalGroup, () => ChooseLayoutType(BattleLayoutType.Vertical));
        WhenChosen(mScript.toggleHorizontalGroup, () => ChooseLayoutType(BattleLayoutType.Horizontal));
        Listen(mScript.dropLayout.ValueChanged, index => ChooseLayout(index + 1));
        Listen(mScript.btnChange, EditLayout);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        var isLandscape = Session.BattleLayoutMgr?.IsLandScape() ?? false;
        (isLandscape ? mScript.toggleHorizontalGroup : mScript.toggleVerticalGroup).IsOn = true;
        RefreshAttackMode();
        RefreshSearchButton();
        base.OnCreateData(e);
        RefreshWindowSize();
        RefreshLayoutList();
    }

    protected override void OnCloseData() => mScript.changeLayoutSuccessTips.Destory();

    protected override void Trace(string item, string before, string after) =>
        TraceEventMgr.Instance.TraceBattleSettingData(item, $"{(FightMode)Session.GetFightMode()}", before, after);

    private void RefreshAttackMode()
    {
        if (AttackMode is not { } mode)
        {
            return;
        }

        if (AttackModeToggles.ElementAtOrDefault(mode) is not { } toggle)
        {
            SLogger.ErrorFormat("not support AttackMode:{0}", mode);
            return;
        }
        toggle.IsOn = true;
        mScript.rectSearchBtn.SetActive(mode != SplitAttackMode);
        RefreshWindowSize();
    }

    private void ChooseAttackMode(int mode)
    {
        if (AttackMode is not { } before || before == mode)
        {
            return;
        }

        Trace(UpdateSettingType.AttackMode, $"{before}", $"{mode}");
        InputMgr.Instance.DoCommand(new() { CommandType = (int)OperateCommandType.AttackMode, Data = { mode } });
        if (Session.IsOffline)
        {
            LocalPlayerSystem.Instance.SetAttackMode(mode);
        }
        else
        {
            SendMsg.UpdateSettingReq(true, (int)SettingType.AttackMode, mode);
        }
    }

    // Silently: merely opening the screen must not store anything.
    private void RefreshSearchButton()
    {
        if (AttackMode is null)
        {
            return;
        }

        var toggle = IsSearchButtonShown ? mScript.toggleSearchTargetBtnShow : mScript.toggleSearchTargetBtnHide;
        toggle.SetWithoutNotify(true);
    }

    // A tap on the choice already made is heard too: it changes nothing, and is not reported.
    private void ShowSearchButton(bool isShown)
    {
        if (IsSearchButtonShown == isShown)
        {
            return;
        }

        if (Session.IsOffline)
        {
            LocalPlayerSystem.Instance.SetSearchBtnShow(isShown);
        }
        else
        {
            StoredSetting?.IsShowSearchBtn = isShown;
            PlayerSystem.Instance.StorageSystem?.Save();
        }
        EventMgr.Instance.Dispatch(EEventType.BattleSearchTargetBtnChange);
        Trace(UpdateSettingType.SearchTargetActive, $"{!isShown}", $"{isShown}");
    }

    private void RefreshWindowSize()
    {
        var orientation = OrientationAdaptMgr.Instance.OrientationType;
        if (orientation is not (EScreenOrientationType.Landscape or EScreenOrientationType.Portrait))
        {
            return;
        }

        var isWide = orientation == EScreenOrientationType.Landscape;
        var list = mScript.rectList.SceneObject;
        var grid = list.GetComponent<GridLayoutGroup>() ?? list.AddComponent<GridLayoutGroup>();
        (grid.CellSize, grid.Spacing, grid.Columns) = (WideRow, WideSpacing, 2);
        grid.Enabled = isWide;
        list.GetComponent<VerticalLayoutGroup>()?.Enabled = !isWide;
        var hidden = isWide ? 0 : HiddenRowsHeight();
        mScript.rectWnd.SizeDelta = isWide ? WideWindow : mTallWindow - new Vector2(0, hidden);
        mScript.rectWnd.AnchoredPosition = mWindowPlace + new Vector2(0, hidden / 2);
    }

    // Upright, the window is as tall as its rows: a row that the attack mode hides takes its room with it, from the
    // foot, so that the rows above stay under the pointer that chose the mode.
    private float HiddenRowsHeight()
    {
        var list = mScript.rectList;
        var spacing = list.SceneObject.GetComponent<VerticalLayoutGroup>()?.Spacing ?? 0;
        var height = 0f;
        foreach (var row in list.Children)
        {
            if (!row.SceneObject.ActiveSelf && row is RectTransform hidden)
            {
                height += hidden.Rect.Height + spacing;
            }
        }
        return height;
    }

    private void RefreshLayoutList()
    {
        if (Session.BattleLayoutMgr is not { } layouts)
        {
            return;
        }

        var key = layouts.IsLandScape() ? "setting_horizontal_layout_name_{0}" : "setting_vertical_layout_name_{0}";
        var names = Enumerable
            .Range(1, layouts.GetDefaultLayoutCount())
            .Select(id => LanMgr.Instance.GetText(string.Format(key, id)) ?? "")
            .ToList();
        if (names.Contains(""))
        {
            SLogger.ErrorFormat("LayoutName is not found. Please check lan_setting_prop.xlsx");
            return;
        }
        var index = layouts.CurLayoutId - 1;
        // New names start from the first entry, silently: only a choice that differs from it is heard, and that one
        // names the layout in use, so merely opening the screen never changes the layout.
        mScript.dropLayout.Options = names;
        mScript.dropLayout.SetWithoutNotify(0);
        mScript.dropLayout.Value = index >= 0 && index < names.Count ? index : 0;
    }

    private void ChooseLayout(int id)
    {
        if (Session.BattleLayoutMgr is not { CurLayoutId: var before } layouts || before == id)
        {
            return;
        }

        layouts.ApplyLayoutData(id);
        mScript.changeLayoutSuccessTips.MoveUpAndDisapear("setting_change_layout_success");
        Trace(UpdateSettingType.ChangeLayout, $"{before}", $"{id}");
    }

    private void ChooseLayoutType(BattleLayoutType type)
    {
        if (Session.BattleLayoutMgr is not { CurLayoutType: var before } layouts || before == (int)type)
        {
            return;
        }

        layouts.ApplyLayoutType((int)type);
        if (Session.IsOffline)
        {
            LocalPlayerSystem.Instance.SetLayoutType((int)type);
        }
        RefreshLayoutList();
        Trace(UpdateSettingType.BattleLayoutType, $"{(BattleLayoutType)before}", $"{type}");
    }

    private void EditLayout()
    {
        var id = Session.BattleLayoutMgr?.CurLayoutId ?? 0;
        EventMgr.Instance.Dispatch(EEventType.CreateBattleLayout, id);
        OnClose();
        Trace(UpdateSettingType.EditLayout, $"{id}", "");
    }
}
