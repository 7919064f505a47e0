using System.Text.RegularExpressions;

namespace Kelm.Playtest;

/// <summary>
/// Random taps, drags, keys and text through lobby and battle. After each burst the visible close and back controls
/// must lead back to the lobby, a battle must end in its settlement, and no cover may stay up for long. At the end the
/// lobby still leads into a battle and out again.
/// </summary>
internal sealed partial class MonkeyScenario : Scenario
{
    private const int DefaultSeed = 1;
    private const int Bursts = 40;
    private const int ShortBursts = 8;
    private const int ActionsPerBurst = 30;

    /// <summary>In game seconds: the longest that a loading screen or mask may cover the game.</summary>
    private const double LongestCover = 45;
    private const double WayHomeSeconds = 60;
    private const double LongestBattle = 900;

    private static readonly EViewType[] Covers =
    [
        EViewType.ViewLoadingMask,
        EViewType.ViewMask,
        EViewType.ViewLoading,
        EViewType.ViewBattleLoading,
        EViewType.ViewGuideLoading,
        EViewType.ViewGuideMask,
        EViewType.ViewNetConnectTips,
    ];

    /// <summary>The screens of a battle in progress, which stay until it ends.</summary>
    private static readonly EViewType[] BattleScreens =
    [
        EViewType.ViewBattle,
        EViewType.ViewBattleHUD,
        EViewType.ViewBattleInfo,
        EViewType.ViewBattleMap,
        EViewType.ViewBattleTV,
        EViewType.ViewBattleGather,
        EViewType.ViewBattleFlyTips,
        EViewType.ViewBattleQuickChat,
        EViewType.ViewBattleQuickChatBroadcast,
        EViewType.ViewBattleQuickChatExpression,
        EViewType.ViewBattleScreenInk,
        EViewType.ViewGuideHUDTips,
        EViewType.ViewLevelBroadcast,
        EViewType.ViewCrazyModeBroadcast,
        EViewType.ViewBossBroadcast,
        EViewType.ViewAchievementBroadcast,
        EViewType.ViewInvadeBroadcast,
        EViewType.ViewTeambaseHealthyBroadcast,
    ];

    private const int TapsToNoAvail = 2;

    /// <summary>The lobby and the pages in it, which stay open.</summary>
    private static readonly EViewType[] LobbyScreens =
    [
        EViewType.ViewMainInterface,
        EViewType.ViewPrepareBattle,
        EViewType.ViewHeroSelection,
        EViewType.ViewChat,
        EViewType.ViewLeague,
        EViewType.ViewGameShop,
        EViewType.ViewTeamChatInfoTips,
    ];

    private readonly Dictionary<EViewType, double> mCoveredSince = [];

    /// <summary>How often each control was tapped on this way back.</summary>
    private readonly Dictionary<string, int> mTapped = [];

    public override bool RunsWithTests => false;

    protected override void Play(GameDriver game)
    {
        var seed = game.Options.Seed ?? DefaultSeed;
        var bursts = game.Options.Length ?? (game.Options.IsShort ? ShortBursts : Bursts);
        var monkey = new Monkey(game, seed);
        var seen = new HashSet<EViewType>();
        var battles = 0;
        var wasInBattle = false;
        void OnViewChange(EViewType screen, bool isOpen)
        {
            if (isOpen)
            {
                seen.Add(screen);
            }
        }
        game.FrameEnded += () =>
        {
            WatchCovers(game);
            battles += IsInBattle && !wasInBattle ? 1 : 0;
            wasInBattle = IsInBattle;
        };
        UIMgr.Instance.RegisteViewChange(OnViewChange);
        try
        {
            EnterLobby(game);
            for (var burst = 1; burst <= bursts; burst++)
            {
                Within($"Seed {seed}, burst {burst}", () => Burst(game, monkey));
            }

            Within($"Seed {seed}, the last battle", () =>
            {
                GoHome(game, monkey.Random);
                game.Tap("btnMatch");
                game.WaitForState(EGameState.Battle, WayHomeSeconds);
                GoHome(game, monkey.Random);
            });
        }
        finally
        {
            UIMgr.Instance.UnregisteViewChange(OnViewChange);
            game.Report("screens_seen", seen.Count);
            game.Report("battles", battles);
        }
    }

    private static void EnterLobby(GameDriver game)
    {
        if (game.Options.IsOffline)
        {
            game.Tap("btnSingleGame");
        }
        else
        {
            game.SignIn();
        }
    }

    private static void Within(string place, Action play)
    {
        try
        {
            play();
        }
        catch (PlayException failure)
        {
            throw new PlayException($"{place}: {failure.Message}");
        }
    }

    private void Burst(GameDriver game, Monkey monkey)
    {
        if (IsHome(game) && monkey.Random.Next(3) == 0)
        {
            game.Tap("btnMatch");
        }
        // A link that drops now and then brings up the masks and dialogs of reconnection.
        if (monkey.Random.Next(10) == 0)
        {
            game.Local.Network.Cut();
        }

        monkey.Burst(ActionsPerBurst);
        if (!IsInBattle || monkey.Random.Next(2) == 0)
        {
            GoHome(game, monkey.Random);
        }
        else
        {
            ClosePopUps(game, monkey.Random);
        }

        game.ExpectNoErrors();
    }

    private static bool IsInBattle => GameStateMgr.Instance.IsInState(EGameState.Battle);

    // Offline, the lobby opens over the title screen without a change of state.
    private static bool IsHome(GameDriver game) =>
        !IsInBattle
        && game.Find("btnMatch") is { } match
        && GameDriver.CanTouch(match)
        && PlayerSystem.Instance.MatchSystem?.IsMatching != true;

    /// <summary>Back to the lobby's battle page, by the controls that a player would take for the way back.</summary>
    private void GoHome(GameDriver game, Random random)
    {
        var end = game.Seconds + WayHomeSeconds;
        mTapped.Clear();
        while (!IsHome(game))
        {
            CheckCovers(game);
            game.Expect(game.Seconds < end, $"a way back to the lobby; the controls in reach are {InReach()}");
            if (TapWayBack(game, random))
            {
                continue;
            }

            if (IsInBattle)
            {
                FinishBattle(game);
                end = game.Seconds + WayHomeSeconds;
            }
            else if (game.Find("btnSingleGame") is { } practice && GameDriver.CanTouch(practice))
            {
                game.Tap(GameDriver.CentreOf(practice));
            }
            else if (game.Find("rectTags_2") is { } tab && GameDriver.CanTouch(tab))
            {
                game.Tap(GameDriver.CentreOf(tab));
            }
            else
            {
                game.Wait(1);
            }
        }
        CheckCovers(game);
    }

    /// <summary>Closes what the monkey opened in a battle; the battle's own screens stay.</summary>
    private void ClosePopUps(GameDriver game, Random random)
    {
        var end = game.Seconds + WayHomeSeconds;
        mTapped.Clear();
        while (IsInBattle && !game.IsOpen(EViewType.ViewScoreSettlement) && TapWayBack(game, random))
        {
            CheckCovers(game);
            game.Expect(game.Seconds < end, $"the battle's pop-ups to close; the controls in reach are {InReach()}");
        }
    }

    private void FinishBattle(GameDriver game)
    {
        game.WaitUntil(
            () => !IsInBattle || game.IsOpen(EViewType.ViewScoreSettlement) || TopPopUp() is not null,
            "the end of the battle",
            LongestBattle
        );
        game.Wait(1);
    }

    private static string InReach() =>
        string.Join(
            ", ",
            Main.Instance.GetComponentsInChildren<Control>()
                .Select(control => control.RectTransform)
                .Where(GameDriver.CanTouch)
                .Select(node => node.SceneObject.Path)
        );

    /// <summary>
    /// Taps the topmost screen's way back: a close, back or cancel control, then a background, then an "OK". A control
    /// that has been tapped twice to no avail gives way to the screen's other controls, as a player would try them.
    /// </summary>
    private bool TapWayBack(GameDriver game, Random random)
    {
        Vector2 point;
        if (OpenListOutside() is { } outside)
        {
            point = outside;
        }
        else if (TopPopUp() is { } controls)
        {
            var fresh = controls
                .Where(node => mTapped.GetValueOrDefault(node.SceneObject.Path) < TapsToNoAvail)
                .ToList();
            var control = WaysBack
                .Select(pattern => fresh.Find(node => pattern.IsMatch(node.Name)))
                .FirstOrDefault(found => found is not null)
                ?? controls[random.Next(controls.Count)];
            mTapped[control.SceneObject.Path] = mTapped.GetValueOrDefault(control.SceneObject.Path) + 1;
            point = GameDriver.CentreOf(control);
        }
        else
        {
            return false;
        }

        game.Tap(point);
        game.Wait(0.5);
        return true;
    }

    /// <summary>A point beside an open drop-down list, where a tap closes it.</summary>
    private static Vector2? OpenListOutside()
    {
        if (Main.Instance.GetComponentsInChildren<DropDown>().Find(list => list.IsOpen) is not { } open)
        {
            return null;
        }

        const int Steps = 8;
        for (var x = 0; x < Steps; x++)
        {
            for (var y = 0; y < Steps; y++)
            {
                var point = new Vector2(Screen.Width * (x + 0.5f) / Steps, Screen.Height * (y + 0.5f) / Steps);
                if (UiSystem.HitTest(point)?.Transform is { Name: "blocker" } hit && hit.IsChildOf(open.Transform))
                {
                    return point;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The controls in reach on the topmost screen that is neither the lobby nor part of a battle, or on the lobby when
    /// it holds a way back, such as the end of a search or of a description.
    /// </summary>
    private static List<RectTransform>? TopPopUp()
    {
        var screens = UIMgr
            .Instance.Views.Where(view =>
                view.IsShowing()
                && view.IsResLoadFinish()
                && view.GetLayerType() != EViewLayerType.Debug
                && !BattleScreens.Contains(view.GetViewType())
            )
            .OrderByDescending(view => view.GetLayer());
        foreach (var screen in screens)
        {
            var controls = screen
                .GetRect()
                ?.GetComponentsInChildren<Control>()
                .Select(control => control.RectTransform)
                .Where(GameDriver.CanTouch)
                .ToList()
                ?? [];
            var isLobby = LobbyScreens.Contains(screen.GetViewType());
            if (
                controls.Count > 0
                && (!isLobby || controls.Exists(node => WaysBack.Any(way => way.IsMatch(node.Name))))
            )
            {
                return isLobby ? controls.FindAll(node => WaysBack.Any(way => way.IsMatch(node.Name))) : controls;
            }
        }
        return null;
    }

    private static readonly Regex[] WaysBack = [CloseName(), BackgroundName(), AgreeName()];

    [GeneratedRegex(@"^btn(Close\w*|\w*Close|Back|Cancel\w*|Cancle|Exit)$")]
    private static partial Regex CloseName();

    [GeneratedRegex(@"^btn(\w*Bg|bg|Mask)$")]
    private static partial Regex BackgroundName();

    [GeneratedRegex(@"^btn(Ok|ClickOk|Sure|Confirm)$")]
    private static partial Regex AgreeName();

    private void WatchCovers(GameDriver game)
    {
        foreach (var cover in Covers)
        {
            if (!UIMgr.Instance.IsShowing(cover))
            {
                mCoveredSince.Remove(cover);
            }
            else
            {
                mCoveredSince.TryAdd(cover, game.Seconds);
            }
        }
    }

    private void CheckCovers(GameDriver game)
    {
        foreach (var (cover, since) in mCoveredSince)
        {
            game.Expect(game.Seconds - since < LongestCover, $"{cover} to go within {LongestCover} s");
        }
    }
}
