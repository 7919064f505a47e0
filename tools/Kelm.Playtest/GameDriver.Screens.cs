namespace Kelm.Playtest;

// A node is named by its own name, or by "outer/inner" with any of its ancestors' names. Only active nodes are found.
public sealed partial class GameDriver
{
    /// <summary>Whether a screen is open, loaded and not covered by a full one.</summary>
    public bool IsOpen(EViewType screen) =>
        UIMgr.Instance.GetView(screen) is { } view
        && view.GetViewState() == EViewState.Showing
        && view.IsResLoadFinish();

    /// <returns>The screen's root.</returns>
    public RectTransform WaitForScreen(EViewType screen, double seconds = Patience) =>
        WaitFor(() => IsOpen(screen) ? UIMgr.Instance.GetView(screen)?.GetRect() : null, $"{screen}", seconds);

    public void WaitForClose(EViewType screen, double seconds = Patience) =>
        WaitUntil(() => !UIMgr.Instance.IsShowing(screen), $"{screen} to close", seconds);

    public void WaitForState(EGameState state, double seconds = Patience) =>
        WaitUntil(() => GameStateMgr.Instance.IsInState(state), $"the {state} state", seconds);

    public RectTransform WaitForNode(string path, double seconds = Patience) =>
        WaitFor(() => Find(path), $"\"{path}\"", seconds);

    /// <summary>Waits for a label that contains the text.</summary>
    public Text WaitForText(string text, double seconds = Patience) =>
        WaitFor(() => Labels().Find(label => label.Value.Contains(text)), $"the text \"{text}\"", seconds);

    /// <summary>Waits until something is found, and gives it.</summary>
    public T WaitFor<T>(Func<T?> find, string what, double seconds = Patience)
        where T : class
    {
        T? found = null;
        TryWaitUntil(() => (found = find()) is not null, seconds);
        return found ?? throw Failure($"Gave up waiting for {what}.");
    }

    public RectTransform? Find(string path) => FindAll(path).FirstOrDefault();

    /// <summary>In the order of the hierarchy.</summary>
    public List<RectTransform> FindAll(string path)
    {
        var names = path.Split('/');
        return Active<RectTransform>().FindAll(node => node.Name == names[^1] && HasAncestors(node, names[..^1]));
    }

    /// <summary>How many labels on the screen say exactly this.</summary>
    public int CountText(string text) => Labels().Count(label => label.Value == text);

    /// <summary>What the first label on or below a node says.</summary>
    public string TextOf(string path) =>
        WaitForNode(path).GetComponentInChildren<Text>()?.Value ?? throw Failure($"\"{path}\" has no label.");

    /// <summary>Goes from a fresh start to the lobby, giving a new account this name.</summary>
    /// <param name="seconds">
    /// For each step. Against a server that keeps the real pace, the game's time is the real time, and a first sign-in,
    /// which readies much of the game's and the server's code, takes as long as a busy machine stretches it: unless
    /// given, a step there waits <see cref="RealTimePatience"/>.
    /// </param>
    public void SignIn(string name = "Tester", bool dismissGifts = true, double? seconds = null)
    {
        var patience = seconds ?? (mServer is null ? RealTimePatience : Patience);
        WaitUntil(() => LoginSystem.Instance.IsLogin() || IsOpen(EViewType.ViewCreateRole), "the sign-in", patience);
        if (!LoginSystem.Instance.IsLogin())
        {
            var screen = WaitForScreen(EViewType.ViewCreateRole, patience).Name;
            Type($"{screen}/inputName", name);
            Tap($"{screen}/btnConfirm");
        }
        WaitUntil(LoginSystem.Instance.IsLogin, "the sign-in", patience);
        WaitForClose(EViewType.ViewLoading, patience);
        // A copy keeps the levels that it left out for a few of the window's seconds. On the game's own clock a sign-in
        // takes the same seconds on any machine; on the real clock a busy machine or a slow server can stretch it past
        // them, and the lobby then rightly decodes its picture again.
        if (!IsRealTime)
        {
            ExpectNothingDecodedAgain("as the lobby first showed");
        }
        if (dismissGifts)
        {
            CloseQuests();
        }
    }

    /// <summary>
    /// While a day's login award waits, the lobby opens the quests, which claim it: closes them once the award has come,
    /// after its pop-ups. Against a server in real time, the quests and the award come when they come.
    /// </summary>
    public void CloseQuests()
    {
        if (PlayerSystem.Instance.CumulativeLoginSystem is not { } logins || !logins.IsHaveAwardCanGet(out _))
        {
            return;
        }

        WaitForScreen(EViewType.ViewQuest);
        WaitUntil(() => !logins.IsHaveAwardCanGet(out _), "the day's login award");
        DismissAwards();
        Tap("game_quest/btnClose");
        WaitForClose(EViewType.ViewQuest);
    }

    /// <summary>Taps through the award pop-ups that are up or about to come, with the heroes that they present.</summary>
    public void DismissAwards()
    {
        // Opened is enough: a tap waits until the screen has loaded and can be closed.
        static bool IsUp(EViewType screen) => UIMgr.Instance.IsShowing(screen);
        while (TryWaitUntil(() => IsUp(EViewType.ViewAssetPopup) || IsUp(EViewType.ViewChestGetHero), SettleSeconds))
        {
            Tap(IsUp(EViewType.ViewChestGetHero) ? "chest_get_hero/btnClose" : "asset_popup/btnBg");
        }
    }

    private static List<T> Active<T>()
        where T : Component =>
        (Scene.Find(nameof(Main)) ?? throw new PlayException("The game has no scene.")).GetComponentsInChildren<T>();

    private static List<Text> Labels() => Active<Text>().FindAll(label => label.Enabled);

    private static bool HasAncestors(Transform node, string[] names)
    {
        var missing = names.Length;
        for (var outer = node.Parent; outer is not null && missing > 0; outer = outer.Parent)
        {
            if (outer.Name == names[missing - 1])
            {
                missing--;
            }
        }
        return missing == 0;
    }
}
