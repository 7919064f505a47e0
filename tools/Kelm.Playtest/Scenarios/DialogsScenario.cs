/*
 * Opens the common dialogs one after another over the login screen, through UIUtils or by
 * dispatching events, and takes a picture of each. The local function Show handles those that need
 * only opening and closing; the input, reconnecting, announcement and ban dialogs have steps of
 * their own. Each dialog but the last is dismissed before the next opens, and the look is checked
 * at the end.
 */
namespace Kelm.Playtest;

/// <summary>Every common dialog opens over the title screen, and closes the way a player would close it.</summary>
internal sealed class DialogsScenario : Scenario
{
    private static EventMgr Events => EventMgr.Instance;

    protected override PlayOptions Configure(PlayOptions options) => options with { IsOffline = true };

    protected override void Play(GameDriver game)
    {
        game.WaitForScreen(EViewType.ViewLogin);
        var longText = LanMgr.Instance.Format("common_connect_cdn_failed");

        Show(EViewType.ViewConfirm, () => UIUtils.CreateConfirmUI("common_tips_title", longText, null), "btnCancle");
        Show(EViewType.ViewHelp, () => UIUtils.CreateHelp("net_lost"), "btnClose");
        Show(EViewType.ViewInfoTips, () => ShowInfoTip(game.WaitForNode("btnAnnouncement"), longText), "btnCloseBg");
        // No button is given for this dialog and the next, so Show passes only if they close by
        // themselves.
        Show(EViewType.ViewCommonTips, () => UIUtils.CreateCommonTips(longText));
        Show(EViewType.ViewMask, () => Events.Dispatch(EEventType.CreateMask));

        // Stays null until the dialog hands over its text on confirming.
        string? answer = null;
        game.Do(() =>
            UIUtils.CreateInputConfirmUI(
                "create_role_prompt",
                "common_confirm",
                "common_cancle",
                text => answer = text,
                charsLimit: 5
            )
        );
        // Six letters against a limit of five: "Acorns" has to come back as "Acorn".
        game.Type("InputText", "Acorns");
        game.Shot("input");
        game.Tap("btnConfirm");
        game.ExpectEqual("Acorn", answer, "the text, cut to its limit");

        game.Do(() => Events.Dispatch(EEventType.CreateNetConnectTips, true));
        game.Shot("reconnecting");
        game.Do(() => Events.Dispatch(EEventType.CloseNetConnectTips));

        game.Tap("btnAnnouncement");
        game.WaitForText("Welcome to Kelm!");
        game.Shot("announcement");
        game.Tap("btnClose");

        // Comes last, as nothing here closes it.
        game.Do(() => Events.Dispatch(EEventType.CreateAccountBan, long.MaxValue));
        game.WaitForText(LanMgr.Instance.Format("account_ban_reson_defult"));
        game.Shot("ban");

        void Show(EViewType dialog, Action open, string? closeButton = null)
        {
            game.Do(open);
            game.WaitForScreen(dialog);
            game.Shot(dialog.ToString(), settleSeconds: 0.8);
            if (closeButton is not null)
            {
                game.Tap(closeButton);
            }

            game.WaitForClose(dialog);
        }
        game.ExpectCleanLook();
    }

    private static void ShowInfoTip(Transform subject, string text)
    {
        // The event carries the subject's position as two separate floats.
        var point = subject.Position;
        Events.Dispatch(
            new CoreEvent
            {
                type = EEventType.CreateInfoTips,
                string1 = text,
                float1 = point.X,
                float2 = point.Y,
            }
        );
    }
}
