using Gprotosync;
using Proto.Storage;
using ProtoComm;
using ProtoPkg;

namespace Kelm.Game;

/// <summary>Owns the signed-in player's record and the systems built on it, and estimates the server's clock.</summary>
public sealed partial class PlayerSystem : Singleton<PlayerSystem>
{
    public const int SecondsPerDay = 86400;

    private string mServerEnv = "";
    private PlayerInfo? mPlayerInfo;
    private readonly RecordGate mGate = new();
    private ulong mServerTimeStamp;
    private ulong mLocalTimeStamp;

    public void Init()
    {
        GprotosyncAgent.RegisterUpdateCallBack(OnUpdateCurrencyInfo, RecordPaths.Currency);
        GprotosyncAgent.RegisterPreUpdateCallBack(OnHeroLevelUp, RecordPaths.RoleLevel);
        GprotosyncAgent.RegisterUpdateCallBack(OnUpdateHeroExp, RecordPaths.RoleExp);
        GprotosyncAgent.RegisterMapPreUpdateCallBack(OnUpdataPotrait, RecordPaths.Portraits);
    }

    public void Release()
    {
        GprotosyncAgent.UnregisterUpdateCallBack(OnUpdateCurrencyInfo, RecordPaths.Currency);
        GprotosyncAgent.UnregisterPreUpdateCallBack(OnHeroLevelUp, RecordPaths.RoleLevel);
        GprotosyncAgent.UnregisterUpdateCallBack(OnUpdateHeroExp, RecordPaths.RoleExp);
        GprotosyncAgent.UnregisterMapPreUpdateCallBack(OnUpdataPotrait, RecordPaths.Portraits);
    }

    /// <summary>The live record; null while signed out. A full patch replaces it, so do not keep it.</summary>
    public PlayerInfo? GetPlayerInfo() => mPlayerInfo;

    /// <summary>
    /// Applies a patch, each change held to the game's bounds and the record to its budget before watchers of changes
    /// hear; the gate walks what the patch changed, not the whole record.
    /// </summary>
    public void UpdatePlayerInfo(UpdatePlayerInfoNtf ntf) => GprotosyncAgent.Sync(ref mPlayerInfo, ntf.SyncInfo, mGate);

    public string GetServerEnv() => mServerEnv;

    public void SetServerEnv(string serverEnv) => mServerEnv = serverEnv;

    public void SetServerTimeStamp(ulong timeStamp)
    {
        mServerTimeStamp = timeStamp;
        mLocalTimeStamp = (ulong)Utils.GetUnixTimeStamp();
    }

    /// <summary>The server's Unix time in seconds; the local time until the server has told its own.</summary>
    public ulong GetSeverTimeStamp() => mServerTimeStamp + (ulong)Utils.GetUnixTimeStamp() - mLocalTimeStamp;

    public ulong GetUID() => mPlayerInfo?.AccountInfo?.Uid ?? 0;

    public int GetCountryId() => mPlayerInfo?.RoleInfo?.CountryId ?? 0;

    public bool IsCurrencyEnough(int currencyType, long count) =>
        mPlayerInfo?.CurrencySystemInfo is { } purse && purse.CurrencyMap.GetValueOrDefault(currencyType) >= count;

    public bool IsCurrencyEnough(CurrencyType currencyType, long count) => IsCurrencyEnough((int)currencyType, count);

    public bool GetSettingValue(bool isBattleSetting, SettingType settingType, out int value)
    {
        value = 0;
        return mPlayerInfo?.SettingSystemInfo is { } settings
            && (isBattleSetting ? settings.BattleSettingMap : settings.SystemSettingMap).TryGetValue(
                (int)settingType,
                out value
            );
    }

    public bool IsCanChangeName() =>
        mPlayerInfo?.RoleInfo is { } role
        && (long)GetSeverTimeStamp() >= role.LastEditNicknameTimestamp + SecondsPerDay;

    public void ChangeMyNameAndGender(string name, GenderType gender)
    {
        SendMsg.ChangePlayerNameAndGender(name, (int)gender);
        EventMgr.Instance.Dispatch(EEventType.CloseChangeNameAndGenderSure);
        EventMgr.Instance.Dispatch(EEventType.CloseChangeNameAndGender);
        EventMgr.Instance.Dispatch(EEventType.UpdatePlayerNameAndGender);
    }

    public void ChangeMySignature(string newSignature) => SendMsg.ChangePlayerSignature(newSignature);

    public void ChangeMyPlayerPortiart(int portiartId)
    {
        SendMsg.ChangePlayerPortiart(portiartId);
        EventMgr.Instance.Dispatch(EEventType.CloseChangeHead);
    }

    private static void OnUpdateCurrencyInfo() => EventMgr.Instance.Dispatch(EEventType.UpdateCurrencyInfo);

    private static void OnUpdateHeroExp() => EventMgr.Instance.Dispatch(EEventType.UpdateHeroExp);

    private void OnHeroLevelUp(object? newValue, object? oldValue, SyncPath path)
    {
        if (newValue is not int level || oldValue is not int oldLevel || level <= oldLevel)
        {
            return;
        }

        if (QuestionnaireSystem?.IsTriggerAutoOpenSurvey(level) == true && EventMgr.Instance.GetEvent() is { } e)
        {
            e.type = EEventType.CreateQuestionnaire;
            WaitEventSystem?.AddWaitEventQueue(EViewType.ViewMainInterface, e);
        }
        TraceEventMgr.Instance.SetVNXPropertyRoleLevel($"{level}");
    }

    private void OnUpdataPotrait(object? addValue, SyncPath path)
    {
        // Heard before the record passes the gate, so a portrait the tables lack is left out here.
        if (
            addValue is not ProtoComm.PortraitInfo portrait
            || StorageSystem is not { } storage
            || Table.Instance.m_RolePortraitProp is { Count: > 0 } portraits
                && !portraits.ContainsKey(portrait.PortraitId)
        )
        {
            return;
        }

        storage
            .GetValue<NewPortraitsInfo>(PlayerStorageInfo.NewPortraitsFieldNumber)
            ?.NewPortraitsId.Add(portrait.PortraitId);
        storage.Save();
    }
}
