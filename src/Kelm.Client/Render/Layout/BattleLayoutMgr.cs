using Proto.Storage;
using static Kelm.Game.EBattleLayoutElementType;

namespace Kelm.Game;

/// <summary>Decides where the battle's movable controls sit, and posts each placement to the screen that owns it.</summary>
public sealed class BattleLayoutMgr
{
    private const int FirstLayoutId = 1;

    private readonly BattleLayoutSet mVertical = new(
        BattleLayoutType.Vertical,
        "/res/data/excel_data/default_layout_prop.bytes",
        GlobalType.BattleVerticalLayoutCount
    );
    private readonly BattleLayoutSet mHorizontal = new(
        BattleLayoutType.Horizontal,
        "/res/data/excel_data/default_horizontal_layout_prop.bytes",
        GlobalType.BattleHorizontalLayoutCount
    );
    private Func<string, byte[]?> mRead = ReadResource;

    // Null in an offline battle, which neither reads nor writes what the player chose.
    private PlayerStorageSystem? mStorage;
    private BattleLayoutProp? mCurBattleLayoutProp;

    public int CurLayoutId { get; private set; }

    /// <summary>A <see cref="BattleLayoutType"/>, as it is stored.</summary>
    public int CurLayoutType { get; private set; }

    private BattleLayoutSet? CurSet =>
        (BattleLayoutType)CurLayoutType switch
        {
            BattleLayoutType.Horizontal => mHorizontal,
            BattleLayoutType.Vertical => mVertical,
            _ => null,
        };

    private BattleLayoutInfo? Stored => mStorage?.GetValue<BattleLayoutInfo>(PlayerStorageInfo.LayoutInfoFieldNumber);

    /// <summary>Only chooses; nothing is posted until the screens exist and a layout is applied.</summary>
    public bool Init()
    {
        var isOffline = BattleSystem.Instance.IsOffline;
        Init(isOffline ? null : PlayerSystem.Instance.StorageSystem, ReadResource);
        // Practice stores nothing, but keeps the shape that the player turned the screen to for the next battle.
        if (isOffline && LocalPlayerSystem.Instance.GetLayoutType() is var kept and > 0 && kept != CurLayoutType)
        {
            Choose(kept, FirstLayoutId);
            mCurBattleLayoutProp = GetCurLayoutData();
        }
        return true;
    }

    public void Release()
    {
        (CurLayoutId, CurLayoutType, mCurBattleLayoutProp, mStorage) = (0, 0, null, null);
        mVertical.Clear();
        mHorizontal.Clear();
    }

    public void LoadLayoutData()
    {
        mVertical.Load(mRead, Stored);
        mHorizontal.Load(mRead, Stored);
        SLogger.DebugFormat("Default Horizontal Layout count = {0}", mHorizontal.Defaults.Count);
        SLogger.DebugFormat("Default Vertical Layout count = {0}", mVertical.Defaults.Count);
        SLogger.DebugFormat("Custom Horizontal Layout count = {0}", mHorizontal.Custom.Count);
        SLogger.DebugFormat("Custom Vertical Layout count = {0}", mVertical.Custom.Count);
    }

    public bool IsLandScape() => CurLayoutType == (int)BattleLayoutType.Horizontal;

    /// <summary>How many layouts the current type offers.</summary>
    public int GetDefaultLayoutCount() => CurSet?.Defaults.Count ?? 0;

    /// <summary>The manager's own record: clone it before editing.</summary>
    public BattleLayoutProp? GetCurLayoutData() =>
        mStorage is null ? GetCurDefaultLayoutData() : CurSet?.Find(CurLayoutId);

    /// <inheritdoc cref="GetCurLayoutData"/>
    public BattleLayoutProp? GetCurDefaultLayoutData() => CurSet?.Defaults.GetValueOrDefault(CurLayoutId);

    /// <summary>For a screen that opens late: applies the whole layout again, and gives the placement of one element.</summary>
    public BattleElementLayoutProp? GetLayoutProp(EBattleLayoutElementType type)
    {
        ApplyLayoutData();
        return mCurBattleLayoutProp?.Items.GetValueOrDefault((int)type);
    }

    public void ApplyLayoutType(int type)
    {
        if (type != CurLayoutType)
        {
            Choose(type, FirstLayoutId);
        }

        UpdateOrientation();
        ApplyLayoutData();
    }

    public void UpdateOrientation() =>
        OrientationAdaptMgr.Instance.SetOrientation(
            IsLandScape() ? EScreenOrientationType.Landscape : EScreenOrientationType.Portrait,
            null
        );

    public void ApplyLayoutData() => Apply(GetCurLayoutData());

    public void ApplyLayoutData(int layoutId)
    {
        if (layoutId != CurLayoutId)
        {
            Choose(CurLayoutType, layoutId);
        }

        ApplyLayoutData();
    }

    /// <summary>Shows the default in place of the player's layout, which stays saved.</summary>
    public void ApplyDefaultLayoutData() => Apply(GetCurDefaultLayoutData());

    /// <summary>
    /// For the turn to portrait at a battle's end: the controls left behind the result take their places from the first
    /// portrait layout, so that a landscape layout does not pile them up. The player's choice stays as it is.
    /// </summary>
    public void PlaceForPortrait()
    {
        var portrait = mStorage is null
            ? mVertical.Defaults.GetValueOrDefault(FirstLayoutId)
            : mVertical.Find(FirstLayoutId);
        if (!IsLandScape() || portrait is null)
        {
            return;
        }

        foreach (var (type, prop) in portrait.Items)
        {
            UpdateLayout((EBattleLayoutElementType)type, prop);
        }
    }

    public void UpdateLayout()
    {
        foreach (var (type, prop) in mCurBattleLayoutProp?.Items ?? [])
        {
            UpdateLayout((EBattleLayoutElementType)type, prop);
        }
    }

    public void UpdateLayout(EBattleLayoutElementType type, BattleElementLayoutProp prop) =>
        EventMgr.Instance.Dispatch(EventOf(type), prop);

    /// <param name="data">Kept as it is, not copied.</param>
    /// <param name="isDefault">For authoring: replaces a default layout and writes out its file.</param>
    public void SaveLayoutData(BattleLayoutProp data, bool isDefault)
    {
        if (isDefault)
        {
            CurSet?.Defaults[data.Id] = data;
            CurSet?.ExportDefaults();
            LoadLayoutData();
        }
        else
        {
            CurSet?.Custom[data.Id] = data;
            SavePlayerStorageData(CurLayoutType, data);
        }
        EventMgr.Instance.Dispatch(EEventType.SystemSaveLayout);
    }

    internal void Init(PlayerStorageSystem? storage, Func<string, byte[]?> read)
    {
        (mStorage, mRead) = (storage, read);
        LoadLayoutData();
        var (type, id) = Stored is { } stored ? (stored.Type, stored.Id) : (0, 0);
        if (type > 0 && id > 0)
        {
            (CurLayoutType, CurLayoutId) = (type, id);
        }
        else
        {
            Choose(type > 0 ? type : (int)BattleLayoutType.Vertical, Math.Max(id, FirstLayoutId));
        }

        // The stored choice may name a layout that this version no longer has.
        if (CurSet is null)
        {
            CurLayoutType = (int)BattleLayoutType.Vertical;
        }

        if (GetCurLayoutData() is null)
        {
            CurLayoutId = FirstLayoutId;
        }

        mCurBattleLayoutProp = GetCurLayoutData();
    }

    private static byte[]? ReadResource(string path)
    {
        var bytes = ResMgr.Instance.GetAllBytes(path);
        if (bytes is not null)
        {
            ResMgr.Instance.ReleaseResource(path);
        }

        return bytes;
    }

    private static EEventType EventOf(EBattleLayoutElementType type) =>
        type switch
        {
            MiniMap => EEventType.UpdateMiniMapPosition,
            RectInvade => EEventType.UpdateBtnInvadePosition,
            RectSkillStrengthen => EEventType.UpdateRectSkillStrengthenPosition,
            RectChat => EEventType.UpdateBtnChatPosition,
            RectTime => EEventType.UpdateRectTimePosition,
            RectScore => EEventType.UpdateRectScorePosition,
            RectPartnerInfo => EEventType.UpdateRectPartnerInfoPosition,
            RectInvadeInfo => EEventType.UpdateRectInvadeInfoPosition,
            RectSetting => EEventType.UpdateRectSettingPosition,
            RectFocus => EEventType.UpdateRectFocusPosition,
            HeroSeat1 => EEventType.UpdateRectHeroSeatOnePosition,
            HeroSeat2 => EEventType.UpdateRectHeroSeatTwoPosition,
            HeroSeat3 => EEventType.UpdateRectHeroSeatThreePosition,
            MoveJoyStickArea => EEventType.UpdateRectMoveJoyStickAreaPosition,
            DefaultJoyStick => EEventType.UpdateRectDefaultJoyStickPosition,
            RectChatSubView => EEventType.UpdateRectChatSubView,
            CancelSkillLeft => EEventType.UpdateRectCancelSkillLeftPosition,
            CancelSkillRight => EEventType.UpdateRectCancelSkillRightPosition,
            RectAttackDefault => EEventType.UpdateRectAttackDefault,
            RectAttackNPC => EEventType.UpdateRectAttackNPC,
            RectAttackHero => EEventType.UpdateRectAttackHero,
            RectBattleTV => EEventType.UpdateRectBattleTV,
            _ => EEventType.None,
        };

    private void Apply(BattleLayoutProp? layout)
    {
        mCurBattleLayoutProp = layout ?? CurSet?.Defaults.GetValueOrDefault(FirstLayoutId);
        UpdateLayout();
    }

    private void Choose(int type, int id)
    {
        (CurLayoutType, CurLayoutId) = (type, id);
        if (Stored is not { } stored)
        {
            return;
        }

        (stored.Type, stored.Id) = (type, id);
        mStorage?.Save();
    }

    private void SavePlayerStorageData(int type, BattleLayoutProp data)
    {
        if (Stored?.LayoutGroups is not { } groups)
        {
            return;
        }

        groups.TryAdd(type, new());
        groups[type].Layouts[data.Id] = data;
        mStorage?.Save();
        SLogger.Debug("Save Custom Layout Data Success...");
    }
}
