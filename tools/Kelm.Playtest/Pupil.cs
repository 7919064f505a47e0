using Kelm.Data;
using RES;

namespace Kelm.Playtest;

/// <summary>A new player who knows nothing of the script: they read the goal, follow the finger and click through the rest.</summary>
internal sealed class Pupil(GameDriver game)
{
    private const double LongestStep = 60;
    private const double Beat = 0.25;
    private const float Reach = 2;
    private const int RivalEid = 4;

    /// <summary>Screens that only ask to be clicked away, the topmost first, with the node to click.</summary>
    private static readonly (EViewType Screen, string Node)[] Notices =
    [
        (EViewType.ViewGuideDialogue, "btnNext"),
        (EViewType.ViewGuideMapIntroduce, "btnClose"),
        (EViewType.ViewGuideRuleDes, "rectClose/btnClose"),
        (EViewType.ViewGuideChangeName, "btnSure"),
        (EViewType.ViewScoreSettlement, "btnClose"),
        (EViewType.ViewSettlement, "btnExit"),
        (EViewType.ViewChestAward, "btnBg"),
        (EViewType.ViewSkillCardLevelUp, "btnBg"),
    ];

    /// <summary>The controls over the field that would hide a team-mate's name.</summary>
    private static readonly string[] Controls =
    [
        "skillSlotRects_0",
        "skillSlotRects_1",
        "skillSlotRects_2",
        "moveJoystickCanvasGroup",
        "rectBtnInvade",
    ];

    /// <summary>How far a team-mate may have gone from its start and still stand there.</summary>
    private const float Still = 0.2f;

    private readonly Dictionary<int, Vector3> mStarts = [];
    private string mSeen = "";

    private static BattleSystem Mirror => BattleSystem.Instance;

    public static PlayOptions WithTutorial(PlayOptions options) =>
        options with
        {
            Server = options.Server with { SkipTutorial = false },
        };

    public void FollowWhile(Func<bool> goOn)
    {
        var (place, since) = (GuideSystem.Instance.Progress, game.Seconds);
        while (goOn())
        {
            if (place != GuideSystem.Instance.Progress)
            {
                (place, since) = (GuideSystem.Instance.Progress, game.Seconds);
            }

            game.Expect(game.Seconds < since + LongestStep, $"the tutorial to go on from {place}");
            Look();
            if (goOn())
            {
                Act();
            }

            game.Wait(Beat);
        }
    }

    public void ExpectGraduation()
    {
        game.Shot("graduated");
        var record = PlayerSystem.Instance.GetPlayerInfo() ?? new();
        game.Expect(record.RoleInfo.NoviceGuideEndTimestamp != 0, "the server to know of the end");
        game.Expect(record.RoleInfo.LastEditNicknameTimestamp != 0, "a chosen name");
        game.ExpectEqual(1, record.RoleInfo.GetMaxNoviceGuideAwardId, "the awards claimed");
        game.ExpectEqual(0, record.ChestSystemInfo.ChestInfoMap.Count, "the chests left unopened");
        game.ExpectEqual(
            1,
            record.HeroSystemInfo.SkillCardInfoMap.Values.Count(card => card.Level > 1),
            "the cards upgraded"
        );
        game.Tap("btnMatch");
        game.WaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching == true, "the search for the first match");
        game.Tap("btnCancelMatch");
        game.WaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching == false, "the end of the search");
    }

    private static Vector2 CentreOf(Transform node) =>
        node is RectTransform rect ? rect.LocalToScreenPoint(rect.Rect.Center) : default;

    private (EViewType Screen, string Node) FindNotice() =>
        Notices.FirstOrDefault(notice => game.IsOpen(notice.Screen));

    private void Look()
    {
        var place = GuideSystem.Instance.Progress;
        var scene = $"{place.processId}-{place.eventId:00}-{FindNotice().Screen}";
        if (scene != mSeen)
        {
            game.Shot(mSeen = scene);
            ExpectMatesInSight();
        }
    }

    /// <summary>While the team-mates stand where the tutorial puts them, no control hides their names.</summary>
    private void ExpectMatesInSight()
    {
        if (Mirror.GetEntityInfo(Mirror.GetSelfHeroEid()) is not { } self)
        {
            return;
        }

        var mates = Mirror
            .GetEntityInfos()
            .Where(entity => entity.HeroInfo is not null && entity.Eid != self.Eid)
            .Where(entity => entity.HeroInfo.FactionType == self.HeroInfo.FactionType);
        foreach (var mate in mates)
        {
            mStarts.TryAdd(mate.Eid, mate.WorldPosition);
            if ((mate.WorldPosition - mStarts[mate.Eid]).Length > Still)
            {
                continue;
            }

            var nickName = HudUtils.NickNameOf(mate.HeroInfo);
            var name = game.FindAll("playerName")
                .FirstOrDefault(name =>
                    name.SceneObject.ActiveInHierarchy && name.GetComponent<Text>()?.Value == nickName
                );
            var cover = Controls
                .SelectMany(game.FindAll)
                .FirstOrDefault(control =>
                    control.SceneObject.ActiveInHierarchy && name is not null && Crosses(name, control)
                );
            game.Expect(cover is null, $"{nickName}'s name clear of {cover?.Name} at {GuideSystem.Instance.Progress}");
        }

        static bool Crosses(RectTransform a, RectTransform b) =>
            GameDriver.Crosses(GameDriver.BoundsOf(a), GameDriver.BoundsOf(b));
    }

    private void Act()
    {
        var goal =
            game.IsOpen(EViewType.ViewGuideQuest) && game.Find("textQuestContent") is not null
                ? game.TextOf("textQuestContent")
                : "";
        if (FindNotice() is { Screen: not EViewType.None } notice)
        {
            if (notice.Screen == EViewType.ViewGuideDialogue)
            {
                ExpectClear("guide_dialogue/panel", "btnMatch");
            }

            TapIfThere($"{UIMgr.Instance.GetView(notice.Screen)?.GetRect()?.Name}/{notice.Node}");
        }
        else if (UIMgr.Instance.GetView<ViewGuide>()?.Control is { ActiveInHierarchy: true } control)
        {
            ExpectBeside(control);
            game.Tap(CentreOf(control.Transform));
        }
        else if (goal.Contains("W A S D"))
        {
            WalkTo(Ring());
        }
        else if (goal.Contains("Walk up to her") && Mirror.GetEntityInfo(RivalEid) is { } rival)
        {
            game.Expect(
                game.Find("invade_kill_item") is null
                    && game.Find("textInvadeTime")?.GetComponent<Text>()?.Value is null or "",
                "the tutorial's invasion panel to hold neither marks nor a countdown"
            );
            WalkTo(rival.WorldPosition, Reach);
        }
    }

    /// <summary>The hand touches its control from one side, and leaves the control itself in sight.</summary>
    private void ExpectBeside(SceneObject control)
    {
        if (game.Find("finger/motion/node") is not { } hand || control.Transform is not RectTransform target)
        {
            return;
        }

        game.Expect(
            !GameDriver.Crosses(GameDriver.BoundsOf(hand), GameDriver.BoundsOf(target)),
            $"the hand beside {control.Name} at {GuideSystem.Instance.Progress}, not over it"
        );
    }

    /// <summary>The coach, who sends the player to the Battle button at the end, leaves it in sight.</summary>
    private void ExpectClear(string cover, string control)
    {
        if (game.Find(cover) is not { } panel || game.Find(control) is not { } target || !IsShownInTheLobby(target))
        {
            return;
        }

        game.Expect(
            !GameDriver.Crosses(GameDriver.BoundsOf(panel), GameDriver.BoundsOf(target)),
            $"{cover} clear of {control}"
        );
    }

    private static bool IsShownInTheLobby(RectTransform node) =>
        node.SceneObject.ActiveInHierarchy
        && UIMgr.Instance.GetView(EViewType.ViewPrepareBattle) is { } lobby
        && lobby.IsShowing();

    // A click that comes too early is simply made again.
    private void TapIfThere(string path)
    {
        if (game.Find(path) is { } node)
        {
            game.Tap(CentreOf(node));
        }
    }

    private static Vector3 Ring() =>
        GuidePointMgr.Instance.GetPosByPointId(
            Table.Instance.m_GuideCallProp.Values.First(call => call.Type == GuideCallType.SetGuidePosPoint).Para[0]
        );

    private void WalkTo(Vector3 goal, float near = 0)
    {
        var way = goal - (Mirror.GetEntityInfo(Mirror.GetSelfHeroEid())?.WorldPosition ?? default);
        if (way.Length <= near)
        {
            return;
        }

        var key = Math.Abs(way.X) > Math.Abs(way.Z) ? (way.X > 0 ? Key.D : Key.A) : (way.Z > 0 ? Key.W : Key.S);
        game.Key(key, Beat);
    }
}
