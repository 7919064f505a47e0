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
    private const float HeldShare = 0.5f;

    // Right in front of a soldier, and near enough to count as standing there.
    private const float Before = 1.2f;
    private const float Arrived = 0.8f;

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

    /// <summary>The frame rate, the network's time, the version and the player's number in the window's corners.</summary>
    private static readonly string[] CornerFigures = ["FPSShow", "NetworkMsShow", "VersionShow", "PlayerIdShow"];

    // Longer than one poke of the hand, from its control and back, looked at this often.
    private const double PokeSeconds = 1;
    private const double PokeStep = 0.05;

    /// <summary>How far a team-mate may have gone from its start and still stand there.</summary>
    private const float Still = 0.2f;

    /// <summary>The share of the picture that the view from above leaves free beyond the islands on every side.</summary>
    private const float YardMargin = 0.02f;

    private readonly Dictionary<int, Vector3> mStarts = [];
    private string mSeen = "";
    private bool mIsUpClose;
    private bool mHasSeenYard;
    private bool mIsTurned;

    /// <summary>Turns the screen while the view from above stands, and back once the camera follows the hero.</summary>
    public bool TurnsOverTheYard { get; init; }

    /// <summary>Keeps the turned screen through the fight, as a player who chose the wide screen would.</summary>
    public bool StaysTurned { get; init; }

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

        if (!mHasSeenYard && IsFromAbove() && !game.IsOpen(EViewType.ViewGuideLoading))
        {
            mHasSeenYard = true;
            ExpectWholeYard("tall");
            if (TurnsOverTheYard)
            {
                Turn(BattleLayoutType.Horizontal);
                game.Shot("yard-wide");
                ExpectWholeYard("wide");
            }
        }
        // Back upright once the camera follows the hero, as a turn in the fight would be.
        else if (
            !StaysTurned
            && mIsTurned
            && !IsFromAbove()
            && BattleCameraMgr.Instance.Controls?.CameraFollowTarget.Enable == true
        )
        {
            Turn(BattleLayoutType.Vertical);
        }
    }

    private void Turn(BattleLayoutType layout)
    {
        game.Do(() => Mirror.BattleLayoutMgr?.ApplyLayoutType((int)layout));
        game.WaitUntil(
            () => layout == BattleLayoutType.Horizontal == (Screen.Width > Screen.Height),
            $"the screen to turn for the {layout} layout"
        );
        mIsTurned = layout == BattleLayoutType.Horizontal;
    }

    private static bool IsFromAbove() => Camera.Main is { } camera && camera.Transform.Forward.Y < -0.999f;

    /// <summary>
    /// The view from above that opens the tutorial shows the whole yard: every island, shore and trees included, lies
    /// inside the picture with room to spare on each side.
    /// </summary>
    private void ExpectWholeYard(string shape)
    {
        game.Expect(IsFromAbove(), $"the view from above to stand in the {shape} shape");
        var camera = Camera.Main!;
        var (min, max) = (new Vector2(float.MaxValue, float.MaxValue), new Vector2(float.MinValue, float.MinValue));
        var islands = Scene.FindAll<MeshRenderer>().Where(IsOnAnIsland).ToList();
        // With nothing measured, the bounds below would pass whatever the camera shows.
        game.Expect(islands.Count > 0, $"the islands' models to measure in the {shape} view from above");
        foreach (var renderer in islands)
        {
            var (low, high) = renderer.Mesh!.Bounds;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3(
                    (corner & 1) == 0 ? low.X : high.X,
                    (corner & 2) == 0 ? low.Y : high.Y,
                    (corner & 4) == 0 ? low.Z : high.Z
                );
                var seen = camera.WorldToViewport(renderer.Transform.TransformPoint(local));
                (min, max) = (Vector2.Min(min, new(seen.X, seen.Y)), Vector2.Max(max, new(seen.X, seen.Y)));
            }
        }
        game.Expect(
            min.X >= YardMargin && min.Y >= YardMargin && max.X <= 1 - YardMargin && max.Y <= 1 - YardMargin,
            $"the whole yard inside the {shape} view from above, {YardMargin:P0} clear of each edge, but the islands reach from {min} to {max} of it"
        );

        static bool IsOnAnIsland(MeshRenderer renderer)
        {
            if (renderer.Mesh is null)
            {
                return false;
            }
            for (var node = renderer.Transform; node is not null; node = node.Parent)
            {
                if (node.Name.StartsWith("half_", StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>
    /// While the team-mates stand where the tutorial puts them, no control hides their names; once their bars show,
    /// the names are on the screen too.
    /// </summary>
    private void ExpectMatesInSight(bool mustShow = false)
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
            game.Expect(
                !mustShow || name is not null && IsOnScreen(GameDriver.BoundsOf(name)),
                $"{nickName}'s name on the screen at {GuideSystem.Instance.Progress}, not at {(name is null ? "none" : GameDriver.BoundsOf(name))} with the player at {self.WorldPosition} and {nickName} at {mate.WorldPosition}"
            );
        }

        static bool Crosses(RectTransform a, RectTransform b) =>
            GameDriver.Crosses(GameDriver.BoundsOf(a), GameDriver.BoundsOf(b));

        static bool IsOnScreen(Rect bounds) =>
            bounds.Min.X >= 0 && bounds.Min.Y >= 0 && bounds.Max.X <= Screen.Width && bounds.Max.Y <= Screen.Height;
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
                var skip = game.Find("guide_dialogue/btnSkip");
                var under = skip is null ? null : ControlUnder(skip);
                game.Expect(
                    under is null,
                    $"the dialogue's Skip clear of {under?.Name} at {GuideSystem.Instance.Progress}"
                );
            }
            else if (notice.Screen == EViewType.ViewGuideMapIntroduce)
            {
                ExpectPlacesApart();
            }
            else if (notice.Screen == EViewType.ViewSettlement)
            {
                var marks = game.FindAll("battleAgainStateNode").Where(mark => mark.SceneObject.ActiveInHierarchy);
                game.Expect(!marks.Any(), "no marks of a vote to play again, in a battle that has none");
            }

            TapIfThere($"{UIMgr.Instance.GetView(notice.Screen)?.GetRect()?.Name}/{notice.Node}");
        }
        // A new player walks up to the soldiers before trying a card on them, and the held mates stay behind.
        else if (goal.Contains("Press Q") && !mIsUpClose && NearestFoe() is { } foe)
        {
            if (!(mIsUpClose = WalkTo(foe with { Z = foe.Z - Before }, Arrived)))
            {
                return;
            }
            game.Shot("up-close");
            ExpectMatesInSight(mustShow: true);
        }
        else if (UIMgr.Instance.GetView<ViewGuide>() is { Control: { ActiveInHierarchy: true } control } guide)
        {
            ExpectBeside(control, guide.Aim ?? control);
            ExpectUpgradeInSight();
            ExpectLineUpWhole();
            game.Tap(CentreOf(control.Transform));
        }
        else if (goal.Contains("W A S D"))
        {
            WalkTo(Ring());
        }
        else if (goal.Contains("Press F"))
        {
            ExpectNamesApart();
        }
        else if (goal.Contains("Walk up to her") && Mirror.GetEntityInfo(RivalEid) is { } rival)
        {
            game.Expect(
                game.Find("invade_kill_item") is null
                    && game.Find("textInvadeTime")?.GetComponent<Text>()?.Value is null or "",
                "the tutorial's invasion panel to hold neither marks nor a countdown"
            );
            ExpectNoEmptyBox("rectInvadeInfoNode");
            WalkTo(rival.WorldPosition, Reach);
        }
    }

    /// <summary>
    /// Once the map's introduction has named every place, no place's card lies over another's ring or card, or over
    /// the call to continue.
    /// </summary>
    private void ExpectPlacesApart()
    {
        game.WaitUntil(() => game.Find("guide_map_introduce/objContinue") is not null, "every place named");
        var root = game.Find("guide_map_introduce");
        var markers = Enumerable
            .Range(0, root?.ChildCount ?? 0)
            .Select(i => root!.GetChild(i))
            .Where(marker => marker.Name.StartsWith("markers_", StringComparison.Ordinal) && marker.ChildCount > 1)
            .ToList();
        game.Shot($"places-{(Screen.Width > Screen.Height ? "wide" : "tall")}");
        var prompt = GameDriver.BoundsOf(game.Find("guide_map_introduce/objContinue")!);
        foreach (var marker in markers)
        {
            var card = GameDriver.BoundsOf((RectTransform)marker.GetChild(1));
            var under = markers.FirstOrDefault(other =>
                other != marker
                && (
                    GameDriver.Crosses(card, GameDriver.BoundsOf((RectTransform)other.GetChild(0)))
                    || GameDriver.Crosses(card, GameDriver.BoundsOf((RectTransform)other.GetChild(1)))
                )
            );
            game.Expect(under is null, $"the card of {marker.Name} clear of {under?.Name}'s ring and card");
            game.Expect(!GameDriver.Crosses(card, prompt), $"the card of {marker.Name} clear of the call to continue");
        }
    }

    /// <summary>A plate that shows fits what it holds: its shown parts fill at least half of it.</summary>
    private void ExpectNoEmptyBox(string path)
    {
        if (game.Find(path) is not { SceneObject.ActiveInHierarchy: true } box)
        {
            return;
        }

        var held = 0f;
        foreach (var part in box.Children)
        {
            if (part is RectTransform { SceneObject.ActiveInHierarchy: true } shown && HasSomethingToShow(shown))
            {
                var bounds = GameDriver.BoundsOf(shown).Intersect(GameDriver.BoundsOf(box));
                held += Math.Max(bounds.Width, 0) * Math.Max(bounds.Height, 0);
            }
        }
        var room = GameDriver.BoundsOf(box);
        game.Expect(
            held >= room.Width * room.Height * HeldShare,
            $"{path} to fit what it holds, but {held / (room.Width * room.Height):P0} of it is filled"
        );

        static bool HasSomethingToShow(RectTransform part) =>
            part.GetComponentsInChildren<Graphic>().Any(graphic => graphic is not Text text || text.Value != "");
    }

    /// <summary>
    /// The hand touches what it points at, the control or a part of it, from one side, and leaves that in sight; all
    /// the way of its poke it leaves the words around the control in sight too, a control's or a title's.
    /// </summary>
    private void ExpectBeside(SceneObject control, SceneObject aim)
    {
        if (
            game.Find("finger/motion/node") is not { } hand
            || control.Transform is not RectTransform target
            || aim.Transform is not RectTransform aimed
        )
        {
            return;
        }

        game.Expect(
            !GameDriver.Crosses(GameDriver.BoundsOf(hand), GameDriver.BoundsOf(aimed)),
            $"the hand beside {aim.Name} at {GuideSystem.Instance.Progress}, not over it"
        );
        // The figures in the window's corners belong to no screen, but a hand over them hides them all the same.
        var figure = CornerFigures
            .SelectMany(game.FindAll)
            .FirstOrDefault(figure =>
                figure.SceneObject.ActiveInHierarchy
                && figure.GetComponent<Text>() is { } text
                && text.Value.Trim() != ""
                && GameDriver.Crosses(GameDriver.BoundsOf(hand), GameDriver.LettersOf(text))
            );
        game.Expect(
            figure is null,
            $"the hand at {control.Name} clear of the corner's {figure?.Name} at {GuideSystem.Instance.Progress}"
        );
        var way = GameDriver.BoundsOf(hand);
        for (var moment = 0.0; moment < PokeSeconds && hand.SceneObject.ActiveInHierarchy; moment += PokeStep)
        {
            game.Wait(PokeStep);
            var now = GameDriver.BoundsOf(hand);
            way = Rect.FromMinMax(Vector2.Min(way.Min, now.Min), Vector2.Max(way.Max, now.Max));
        }
        // A hand that the window cuts shows only its fingertip.
        var window = new Rect(Vector2.Zero, Screen.Size);
        game.Expect(
            way.X >= window.X && way.Y >= window.Y && way.XMax <= window.XMax && way.YMax <= window.YMax,
            $"the hand at {control.Name} ({way}) within the window all the way of its poke at {GuideSystem.Instance.Progress}"
        );
        var neighbour = ControlUnder(hand, target, way, withTitles: true);
        game.Expect(
            neighbour is null,
            $"the hand at {control.Name} ({way}) clear of the words and pictures of {neighbour?.Parent?.Name}/{neighbour?.Name} ({(neighbour is null ? "" : GameDriver.BoundsOf(neighbour))}) at {GuideSystem.Instance.Progress}"
        );
    }

    /// <summary>Once a card is upgraded, the hero page leaves it in sight while the hand sends the player on.</summary>
    private void ExpectUpgradeInSight()
    {
        var page = UIMgr.Instance.GetView(EViewType.ViewHeroSelection);
        var upgraded = PlayerSystem
            .Instance.GetPlayerInfo()
            ?.HeroSystemInfo.SkillCardInfoMap.Values.FirstOrDefault(card => card.Level > 1);
        if (page?.IsShowing() != true || upgraded is null)
        {
            return;
        }

        var card = page.GetGuideButton(GuideButtonType.GuideButtonUseCardGroupSkillCard, [0, upgraded.SkillCardId]);
        game.Expect(
            card?.Transform is RectTransform face
                && ClippedBounds(face).Height >= GameDriver.BoundsOf(face).Height * 0.9f,
            $"the card just upgraded, {upgraded.SkillCardId}, in sight at {GuideSystem.Instance.Progress}"
        );
    }

    /// <summary>Wherever the hand points on the hero page, every card of the line-up keeps its face in its place.</summary>
    private void ExpectLineUpWhole()
    {
        if (UIMgr.Instance.GetView(EViewType.ViewHeroSelection) is not { } page || !page.IsShowing())
        {
            return;
        }

        for (
            var position = 0;
            page.GetGuideButton(GuideButtonType.GuideButtonUseCardGroupSkillCard, [1, position]) is { } face;
            position++
        )
        {
            game.Expect(
                face.ActiveInHierarchy,
                $"line-up card {position + 1} in its place at {GuideSystem.Instance.Progress}"
            );
        }
    }

    /// <summary>What shows of a node within every clip that holds it.</summary>
    private static Rect ClippedBounds(RectTransform node) => GameDriver.BoundsOf(node).Intersect(ClipOf(node));

    /// <summary>The part of the window that the clips holding a node leave it to be drawn in.</summary>
    private static Rect ClipOf(RectTransform node)
    {
        var shown = new Rect(Vector2.Zero, Screen.Size);
        for (var outer = node.Parent; outer is not null; outer = outer.Parent)
        {
            if (outer is RectTransform clip && outer.SceneObject.GetComponent<Clip>() is { Enabled: true })
            {
                shown = shown.Intersect(GameDriver.BoundsOf(clip));
            }
        }
        return shown;
    }

    /// <summary>
    /// The first control whose words or pictures the node lies over, besides the target and what holds it or lies in
    /// it, and with a target only on the target's own screen, where its neighbours are; a control's bare plate, and
    /// the click areas that fill the screen behind a dialog, show nothing to cover. With the titles, words of the
    /// target's screen that belong to no control, such as a section's title, count as well.
    /// </summary>
    private static RectTransform? ControlUnder(
        RectTransform node,
        RectTransform? target = null,
        Rect? way = null,
        bool withTitles = false
    )
    {
        var bounds = way ?? GameDriver.BoundsOf(node);
        var screens = UIMgr
            .Instance.Views.Where(view => view.IsShowing())
            .Where(view => target is null || view.GetRect() is { } root && target.IsChildOf(root))
            .Select(view => view.GetRect())
            .OfType<RectTransform>()
            .ToList();
        var control = screens
            .SelectMany(root => root.GetComponentsInChildren<Control>())
            .Select(control => control.Transform)
            .OfType<RectTransform>()
            .Where(control => !Related(control, node) && (target is null || !Related(control, target)))
            .FirstOrDefault(control => control.GetComponentsInChildren<Graphic>().Any(Covered));
        if (control is not null || target is null || !withTitles)
        {
            return control;
        }

        // Words that lie wholly within the target, such as an empty slot's caption under the chest that fills it, are
        // the target's to show or hide.
        var targetBounds = GameDriver.BoundsOf(target);
        return screens
            .SelectMany(root => root.GetComponentsInChildren<Text>())
            .Where(text => !Related(text.Transform, node) && !Related(text.Transform, target))
            .Where(text => !Within(GameDriver.LettersOf(text), targetBounds))
            .FirstOrDefault(Covered)
            ?.RectTransform;

        // What a clip cuts off is not drawn, and so cannot be covered.
        bool Covered(Graphic graphic) =>
            graphic switch
            {
                Text text => text.Value.Trim() != ""
                    && GameDriver.LettersOf(text).Intersect(ClipOf(text.RectTransform)) is var letters
                    && GameDriver.Crosses(bounds, letters),
                Image { Sprite: not null } picture => picture.Color.A > 0
                    && GameDriver.Crosses(bounds, ClippedBounds(picture.RectTransform)),
                _ => false,
            };

        static bool Related(Transform a, Transform b) => a.IsChildOf(b) || b.IsChildOf(a);

        static bool Within(Rect inner, Rect outer) =>
            inner.Min.X >= outer.Min.X
            && inner.Min.Y >= outer.Min.Y
            && inner.Max.X <= outer.Max.X
            && inner.Max.Y <= outer.Max.Y;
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

    /// <summary>Takes a step towards the goal; says whether the hero is there already.</summary>
    private bool WalkTo(Vector3 goal, float near = 0)
    {
        var way = goal - (Mirror.GetEntityInfo(Mirror.GetSelfHeroEid())?.WorldPosition ?? default);
        if (way.Length <= near)
        {
            return true;
        }

        var key = Math.Abs(way.X) > Math.Abs(way.Z) ? (way.X > 0 ? Key.D : Key.A) : (way.Z > 0 ? Key.W : Key.S);
        game.Key(key, Beat);
        return false;
    }

    private static Vector3? NearestFoe()
    {
        if (Mirror.GetEntityInfo(Mirror.GetSelfHeroEid()) is not { } self)
        {
            return null;
        }

        return Mirror
            .GetEntityInfos()
            .Where(entity =>
                entity.HeroInfo is null && entity.NpcInfo is { } npc && !Mirror.IsSameFaction(npc.FactionType)
            )
            .Select(entity => (Vector3?)entity.WorldPosition)
            .MinBy(place => (place!.Value - self.WorldPosition).Length);
    }

    /// <summary>No team-mate's name lies over another's, or over the player's.</summary>
    private void ExpectNamesApart()
    {
        var names = game.FindAll("playerName")
            .Where(name => name.SceneObject.ActiveInHierarchy && name.GetComponent<Text>()?.Value is { Length: > 0 })
            .ToList();
        for (var i = 0; i < names.Count; i++)
        {
            for (var j = i + 1; j < names.Count; j++)
            {
                game.Expect(
                    !GameDriver.Crosses(GameDriver.BoundsOf(names[i]), GameDriver.BoundsOf(names[j])),
                    $"the names {names[i].GetComponent<Text>()?.Value} and {names[j].GetComponent<Text>()?.Value} apart at {GuideSystem.Instance.Progress}"
                );
            }
        }
    }
}
