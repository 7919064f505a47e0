namespace Kelm.Game;

/// <summary>The launcher's dialog, with one button or two.</summary>
public sealed class ViewLauncherConfirm(ScriptLauncherConfirm script, LauncherLan lan, bool autoClose)
{
    public const string mResourcePath = "res/launcher/launcher_confirm.prefab";

    private string mConfirmWord = "";

    public void Init(string content, Action? onCancel, Action? onConfirm, bool enableCancel)
    {
        script.Content.Value = content;
        script.Cancel.SceneObject.SetActive(enableCancel);
        SetUp(script.Cancel, script.CancelText, "common_cancle", onCancel);
        SetUp(script.Confirm, script.ConfirmText, "common_confirm", onConfirm);
        mConfirmWord = script.ConfirmText.Value;
    }

    /// <summary>Shows beside the confirming word how many seconds are left until the dialog goes by itself.</summary>
    public void CountDown(int seconds) => script.ConfirmText.Value = $"{mConfirmWord} ({seconds})";

    public void Release()
    {
        script.SceneObject.Destroy();
        script.Cancel.Clicked.Clear();
        script.Confirm.Clicked.Clear();
    }

    private void SetUp(Button button, Text label, string key, Action? action)
    {
        // The template's own word stays when the language files are what is damaged.
        if (lan.GetText(key) is { Length: > 0 } text)
        {
            label.Value = text;
        }

        if (action is not null)
        {
            button.Clicked.Add(action);
        }

        if (autoClose)
        {
            button.Clicked.Add(Release);
        }
    }
}
