namespace Kelm.Game;

/// <summary>Finds the controls that the tutorial points at.</summary>
public static class GuideButton
{
    /// <summary>The control's screen must already be showing: the lookup is not tried again.</summary>
    /// <param name="buttonCall">The calls to run when the player operates the control.</param>
    public static void ShowGuideButton(string button, IReadOnlyList<string> buttonCall)
    {
        if (GuideRows.Find(button, Table.Instance.GetGuideButtonProp, "配表错误，找不到此引导按钮:{0}") is not { } row)
        {
            return;
        }

        if (GetGuideButton(row) is { } control)
        {
            EventMgr.Instance.Dispatch(EEventType.AddGuide, (int)row.ButtonType, control, row, buttonCall);
        }
        else if (row.ButtonType != GuideButtonType.None)
        {
            GuideSystem.LogFormat(
                "yellow",
                "get guide_button failure.view_type:{0},button_type:{1}",
                row.ViewType,
                row.ButtonType
            );
        }
    }

    public static SceneObject? GetGuideButton(GuideButtonProp btnData) =>
        GetShowingView(btnData.ViewType)?.GetGuideButton(btnData.ButtonType, btnData.Para);

    /// <summary>The screen, while it is open and holds its template.</summary>
    public static ViewBase? GetShowingView(ViewType type) =>
        UIMgr.Instance.GetView(GuideSystem.ConvertViewType(type)) is { } view
        && view.IsShowing()
        && view.IsResLoadFinish()
            ? view
            : null;
}
