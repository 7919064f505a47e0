/*
 * Moves a chest from waiting, through unlocking, to open, using time stamps instead of a timer.
 * WithChest finds the chest in the requested slot and hands it to Unlock, SpeedUp or Open. A chest
 * whose time has run out keeps the status Unlocking; IsReady works out from SecondsLeft whether it
 * may be opened. Open then empties the slot and passes the chest to the rewards.
 */
namespace Kelm.LocalServer;

/// <summary>Unlocking, hurrying and opening the chests in a player's slots.</summary>
internal sealed class Chests(ServerContext context, Rewards rewards) : IFeature
{
    // The client counts whole seconds from a time stamp of ours, so its clock may be a second ahead.
    private const int ClockTolerance = 1;

    public void Register(RequestRouter requests)
    {
        requests.On<UnlockChestReq>(
            (player, request) => WithChest(player, request.Idx, chest => Unlock(player, chest))
        );
        requests.On<CurrencySpeedUpChestReq>(
            (player, request) => WithChest(player, request.Idx, chest => SpeedUp(player, chest))
        );
        requests.On<OpenChestReq>(
            (player, request) => WithChest(player, request.Idx, chest => Open(player, request.Idx, chest))
        );
    }

    private static RetErrorCode WithChest(Player player, int slot, Func<ChestInfo, RetErrorCode> action) =>
        player.Record.ChestSystemInfo.ChestInfoMap.TryGetValue(slot, out var chest)
            ? action(chest)
            : RetChestIdxInvlaid;

    private RetErrorCode Unlock(Player player, ChestInfo chest)
    {
        if (chest.Status != (int)ChestStatus.ToBeUnlock)
        {
            return RetChestStatusError;
        }

        var chests = player.Record.ChestSystemInfo.ChestInfoMap.Values;
        // One chest unlocks at a time, but one that has finished and not been opened yet does not
        // block the next.
        if (chests.Any(other => other.Status == (int)ChestStatus.Unlocking && !IsReady(other)))
        {
            return RetChestHaveChestOnUnlocking;
        }

        // The time stamp must be set before the status: SecondsLeft gives the full unlock time
        // only while the chest is still ToBeUnlock.
        chest.UnlockedTimestamp = context.Now + SecondsLeft(chest);
        chest.Status = (int)ChestStatus.Unlocking;
        return RetOk;
    }

    private RetErrorCode SpeedUp(Player player, ChestInfo chest)
    {
        // A chest that was never started may be hurried too, at the price of its full unlock time.
        if (chest.Status == (int)ChestStatus.ToBeOpen)
        {
            return RetChestStatusError;
        }

        var unit = Option(ChestOptionType.SpeedUpCostUnitTime);
        // Begun units are charged whole: with a unit of 600, 601 seconds give 1200 / 600 = 2
        // units, and 0 seconds give none.
        var price = (SecondsLeft(chest) + unit - 1) / unit * Option(ChestOptionType.SpeedUpCostCurrencyCount);
        if (!player.TrySpend(Option(ChestOptionType.SpeedUpCostCurrencyType), price))
        {
            return RetCurrencyNotEnough;
        }

        chest.Status = (int)ChestStatus.ToBeOpen;
        return RetOk;
    }

    private RetErrorCode Open(Player player, int slot, ChestInfo chest)
    {
        // The tutorial shows its chests as ready without waiting for them.
        if (!IsReady(chest) && player.Role.NoviceGuideEndTimestamp != 0)
        {
            return RetChestStatusError;
        }

        player.Record.ChestSystemInfo.ChestInfoMap.Remove(slot);
        rewards.OpenChest(player, chest.ChestId, chest.MaxRankGradeId);
        return RetOk;
    }

    /// <summary>
    /// The status is tested as well, or a waiting chest with an unlock time of a second or less
    /// would pass as ready.
    /// </summary>
    private bool IsReady(ChestInfo chest) =>
        chest.Status != (int)ChestStatus.ToBeUnlock && SecondsLeft(chest) <= ClockTolerance;

    private long SecondsLeft(ChestInfo chest) =>
        (ChestStatus)chest.Status switch
        {
            ChestStatus.ToBeUnlock => context.Tables.GetChestProp(chest.ChestId)?.UnlockTime
                ?? throw new MissingRowException("chest", chest.ChestId),
            ChestStatus.Unlocking => Math.Max(0, chest.UnlockedTimestamp - context.Now),
            _ => 0,
        };

    private int Option(ChestOptionType key) =>
        context.Tables.GetChestOption(key)?.Value ?? throw new MissingRowException("chest_option", key);
}
