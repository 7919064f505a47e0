using Proto.Storage;

namespace Kelm.Game;

// Offline, the page chooses the level of the practice battle, and the device remembers it.
public sealed partial class ViewHeroSelection
{
    private static DebugInfo StoredChoice =>
        Storage.Instance.GetValue<DebugInfo>(GlobalStorageInfo.DebugInfoFieldNumber);

    private static void SetLevelId(int index)
    {
        if (Table.Instance.GetLevels().ElementAtOrDefault(index) is not { } level)
            return;
        LocalBattleSimulator.Instance.SetLevelId(level.Id);
        if (StoredChoice.LocalSelectLevel == level.Id)
            return;
        StoredChoice.LocalSelectLevel = level.Id;
        Storage.Instance.Save();
    }

    private void InitLevelsDropDown()
    {
        List<LevelProp> levels = [.. Table.Instance.GetLevels()];
        var index = Math.Max(0, levels.FindIndex(level => level.Id == StoredChoice.LocalSelectLevel));
        mScript.dropdownLevels.Options = levels.ConvertAll(level => level.Des);
        mScript.dropdownLevels.SetWithoutNotify(index);
        SetLevelId(index);
    }
}
