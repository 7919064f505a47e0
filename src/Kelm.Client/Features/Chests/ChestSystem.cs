using Google.Protobuf.Collections;
using ProtoComm;

namespace Kelm.Game;

/// <summary>The chest slots, in which one chest at a time unlocks.</summary>
public sealed class ChestSystem : FeatureSystem
{
    private const int DefaultSlotCount = 4;
    private const int DefaultSpeedUnitSeconds = 600;

    public int ChestSoltCount { get; private set; }

    /// <summary>The seconds of unlocking that one unit of a speed-up's price buys; always above 0.</summary>
    public int ChestSpeedUnitTime { get; private set; }

    public override void Init()
    {
        ChestSoltCount = Option(ChestOptionType.TimeChestSlotCount, DefaultSlotCount);
        ChestSpeedUnitTime = Option(ChestOptionType.SpeedUpCostUnitTime, DefaultSpeedUnitSeconds);
        Announce(RecordPaths.Chests, EEventType.UpdateChestInfo);
    }

    /// <summary>By slot, from 1; an empty slot has no entry.</summary>
    public MapField<int, ChestInfo>? GetRankChestInfos() =>
        Utils.CheckNull(Record, "PlayerInfo is null") ? null : Record.ChestSystemInfo?.ChestInfoMap;

    public ChestInfo? GetRankChestInfo(int idx) => GetRankChestInfos()?.GetValueOrDefault(idx);

    public bool IsRankChestFull() => GetRankChestInfos()?.Count == ChestSoltCount;

    public bool IsAnyChestInUnlocking() =>
        GetRankChestInfos()
            ?.Values.Any(chest =>
                chest.Status == (int)ChestStatus.Unlocking && chest.UnlockedTimestamp > (long)Player.GetSeverTimeStamp()
            ) == true;

    public void UnlockChestReq(int idx) => SendMsg.UnlockChestReq(idx);

    public void CurrencySpeedUpChestReq(int idx) => SendMsg.CurrencySpeedUpChestReq(idx);

    public void OpenChestReq(int idx) => SendMsg.OpenChestReq(idx);

    private static int Option(ChestOptionType key, int fallback) =>
        Option(key, Table.Instance.GetChestOption(key)?.Value, fallback, least: 1);
}
