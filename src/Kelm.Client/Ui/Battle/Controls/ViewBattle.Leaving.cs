namespace Kelm.Game;

public sealed partial class ViewBattle
{
    /// <summary>The exit of a practice battle ends it for good, so it asks first.</summary>
    private static void AskToLeave() =>
        UIUtils.CreateConfirmUI(
            "battle_leave_title",
            LanMgr.Instance.GetText("battle_leave_desc"),
            () => EventMgr.Instance.Dispatch(EEventType.SystemBattleExit),
            sureBtnTextId: "battle_leave_sure",
            cancleBtnTextId: "battle_leave_stay"
        );
}
