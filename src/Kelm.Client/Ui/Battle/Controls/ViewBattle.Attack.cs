/*
 * Keeps the attack buttons and the target search toggle in step with the player's own hero. Battle
 * events refresh what is shown from the hero's state, while the handlers for clicks only send
 * commands through BattleCommands. A change of attack mode also refreshes the toggle, because its
 * visibility depends on that mode.
 */
using Proto.Storage;

namespace Kelm.Game;

public sealed partial class ViewBattle
{
    /// <summary>
    /// Mode 0 shows none of the three attack buttons, 1 shows the default one, and 2 shows the npc
    /// and hero pair.
    /// </summary>
    private const int AutomaticAttackMode = 0;
    private const int OneButtonAttackMode = 1;
    private const int TwoButtonAttackMode = 2;
    private const int DefaultSearchMode = 0;
    private const int NpcSearchMode = 1;

    /// <summary>
    /// Offline the local player's setting counts. Otherwise it comes from the stored battle
    /// settings, and missing storage or a missing record means not wanted.
    /// </summary>
    private static bool IsSearchBtnWanted =>
        Mirror.IsOffline
            ? LocalPlayerSystem.Instance.GetSearchBtnShow()
            : PlayerSystem
                .Instance.StorageSystem?.GetValue<BattleSettingInfo>(PlayerStorageInfo.BattleSettingInfoFieldNumber)
                ?.IsShowSearchBtn == true;

    private void InstallAttack()
    {
        Shows(EEventType.BattleAttackModeChange, _ => UpdateAttackMode());
        Shows(EEventType.BattleSearchTargetModeChange, _ => UpdateToogleSearchTargetMode());
        Shows(EEventType.BattleSearchTargetBtnChange, _ => UpdateToggleSearchTargetBtn());
    }

    private void BindAttack(Button button, AttackPreference preference) => Listen(button, () =>
        {
            SLogger.DebugFormat("OnClickBtnAttack{0}", preference);
            BattleCommands.Attack(preference);
        });

    private void UpdateAttackMode()
    {
        // Without a hero, or with a mode outside 0 to 2, the pattern fails and the buttons stay as
        // they are.
        if (SelfHero?.AttackMode is not (>= AutomaticAttackMode and <= TwoButtonAttackMode and var mode))
        {
            return;
        }

        UIUtils.SetActive(mScript.btnAttackModeDefault, mode == OneButtonAttackMode);
        UIUtils.SetActive(mScript.btnAttackModeNpc, mode == TwoButtonAttackMode);
        UIUtils.SetActive(mScript.btnAttackModeHero, mode == TwoButtonAttackMode);
        UpdateToggleSearchTargetBtn();
    }

    private void UpdateToogleSearchTargetMode()
    {
        if (SelfHero?.SearchTargetMode is not { } mode)
        {
            return;
        }

        if (mode is not (DefaultSearchMode or NpcSearchMode))
        {
            SLogger.ErrorFormat("not support SearchTargetMode:{0}", mode);
            return;
        }
        mScript.toggleSearchTargetMode.IsOn = mode == NpcSearchMode;
        SLogger.Debug(mode == NpcSearchMode ? "SearchTargetMode Change Npc" : "SearchTargetMode Change Default");
    }

    /// <summary>
    /// The pattern fails on a missing hero too, so the toggle is then hidden.
    /// </summary>
    private void UpdateToggleSearchTargetBtn() =>
        UIUtils.SetActive(
            mScript.toggleSearchTargetMode,
            IsSearchBtnWanted && SelfHero is { AttackMode: not TwoButtonAttackMode }
        );

    private void OnClickToggleSearchTargetMode(bool isOn)
    {
        var mode = isOn ? NpcSearchMode : DefaultSearchMode;
        // Nothing is sent when the hero already has this mode, so a toggle that merely catches up
        // with the hero causes no command.
        if (SelfHero is { } hero && hero.SearchTargetMode != mode)
        {
            BattleCommands.SearchTargetMode(mode);
        }
    }
}
