using Proto.Storage;

namespace Kelm.Game;

// Offline, the page chooses the level of the practice battle, and the device remembers it.
public sealed partial class ViewHeroSelection
{
    private static DebugInfo StoredChoice =>
        Storage.Instance.GetValue<DebugInfo>(GlobalStorageInfo.DebugInfoFieldNumber) ?? new();

    /// <summary>
    /// The levels that practice offers, in table order. A tutorial battle's level is left out: its script brings the
    /// soldiers, so without it the battle would never end.
    /// </summary>
    private static List<LevelProp> PracticeLevels()
    {
        var table = Table.Instance;
        var scripted = table.m_GuideInitData.Values.Select(battle => battle.LevelId).ToHashSet();
        return [.. table.GetLevels().Where(level => !scripted.Contains(level.Id))];
    }

    private static void SetLevelId(int index)
    {
        if (PracticeLevels().ElementAtOrDefault(index) is not { } level)
        {
            return;
        }

        LocalBattleSimulator.Instance.SetLevelId(level.Id);
        if (StoredChoice.LocalSelectLevel == level.Id)
        {
            return;
        }

        StoredChoice.LocalSelectLevel = level.Id;
        Storage.Instance.Save();
    }

    private void InitLevelsDropDown()
    {
        var levels = PracticeLevels();
        var index = Math.Max(0, levels.FindIndex(level => level.Id == StoredChoice.LocalSelectLevel));
        mScript.dropdownLevels.Options = levels.ConvertAll(level => level.Des);
        mScript.dropdownLevels.SetWithoutNotify(index);
        SetLevelId(index);
    }
}
