/*
 * Drives a signed-in lobby through GameDriver and checks what it shows: drawing order, page
 * turning, the top bar, team seats, matching, rankings and the guide. Data comes in by three ways:
 * changes to the player's record through SignedInAndPatched, team notices handed to MsgHandler,
 * and a replaced guide table through OpenGuide. The results are then read from scene nodes by
 * name, with Label for texts and Layout and Above for nodes and their drawing order. Changes need
 * some frames to reach the screen, so the tests wait or step before they read.
 */
using Kelm.Data;
using Kelm.Playtest;
using RES;

namespace Kelm.Client.Tests;

public sealed class LobbyTests
{
    /// <summary>
    /// Hero ids run from 1 to this number; the seat test wraps round at it when it hands out
    /// heroes.
    /// </summary>
    private const int Heroes = 6;

    [Fact]
    public void The_pages_draw_the_finger_under_the_match_button_the_light_over_the_hero_and_the_search_strip_over_the_pages()
    {
        using var game = new GameDriver();
        game.SignIn();
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.UpdateMatchingState, 2, 6, true));
        game.WaitForNode("rectMatchState");

        // Both are measured from the screen's own layer, so the finger at 3 is drawn before the
        // button at 4, whatever layer the screen was given.
        Assert.Equal(
            (3, 4),
            (Above(EViewType.ViewPrepareBattle, "startMatchRect"), Above(EViewType.ViewPrepareBattle, "btnMatch"))
        );
        Assert.Equal(5, Above(EViewType.ViewMainInterface, "rectMatchState"));
        var light = Layout(EViewType.ViewHeroSelection, "rectLightEffectParent");
        var page = UIMgr.Instance.GetView(EViewType.ViewHeroSelection)?.GetLayer();
        Assert.All(light.GetComponentsInChildren<Renderer>(), renderer =>
            Assert.Equal(page + 5, renderer.SortingOrder)
        );
        // Assert.All passes on an empty list, so without this a light with no renderers would
        // count as correct.
        Assert.NotEmpty(light.GetComponentsInChildren<Renderer>());
        game.ExpectNoErrors();
    }

    // The pages stand a gap apart, so the next page is nearer only once the drag has gone half a page and half the
    // gap: 0.66 of the screen's width, less the distance that a press moves before it counts as a drag.
    [Theory]
    [InlineData(0.6f, 0)]
    [InlineData(0.72f, 1)]
    public void A_slow_drag_turns_to_the_page_nearest_to_where_it_is_let_go(float share, int pagesOn)
    {
        using var game = new GameDriver();
        game.SignIn();
        var shell = game.WaitFor(
            game.WaitForScreen(EViewType.ViewMainInterface).GetComponent<ScriptMainInterface>,
            "the lobby"
        );
        var pager = shell.Rect.GetComponentInChildren<ScrollTurnPage>()!;
        var start = pager.index;
        var width = Screen.Width * share;
        // Centres the drag on the screen so that both ends stay within it: a share of 0.72 runs
        // from 0.86 of the width to 0.14.
        var (from, y) = (Screen.Width / 2f + width / 2, Screen.Height * 0.55f);

        game.Drag(new Vector2(from, y), new Vector2(from - width, y), seconds: 1.5);
        game.Wait(1);

        Assert.Equal(start + pagesOn, pager.index);
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_seat_shows_no_card_where_its_group_names_a_card_that_the_tables_lack()
    {
        using var game = new GameDriver();
        game.SignIn();
        // Waits until the card has a picture, so that the missing one at the end is the effect of
        // the edit and not of a seat still loading.
        var icon = game.WaitFor(
            () =>
                game.Find("show_owner_item/imgSkillCardList_0")?.GetComponent<Image>() is { Sprite: not null } shown
                    ? shown
                    : null,
            "the seat's first card"
        );

        game.Do(() =>
        {
            // Edits the live record in place: the first card slot of the group in use by the hero
            // chosen to fight. The event afterwards tells the lobby to read the group again.
            var record = PlayerSystem.Instance.GetPlayerInfo()!;
            var hero = record.HeroSystemInfo.HeroInfoMap[record.FightDataInfo.FightHeroId];
            hero.SkillCardGroupInfoMap[hero.UsedSkillCardGroupIdx].SkillCardId[0] = 999_999;
            EventMgr.Instance.Dispatch(EEventType.SelectNewSkillCardGroup);
        });
        game.Step();

        Assert.Null(icon.Sprite);
    }

    [Theory]
    [InlineData(long.MinValue, int.MaxValue, -100)]
    [InlineData(long.MaxValue, 3, int.MaxValue)]
    public void The_top_bar_keeps_a_faulty_record_s_amounts_and_experience_within_their_room(
        long amount,
        int level,
        int experience
    )
    {
        using var game = SignedInAndPatched(
            SignedInPlayer.Change(
                "9",
                new ProtoComm.CurrencySystemInfo
                {
                    CurrencyMap = { [(int)CurrencyType.Gold] = amount, [(int)CurrencyType.Diamond] = amount },
                },
                set: [1]
            ),
            SignedInPlayer.Change("2", new ProtoComm.RoleInfo { RoleLevel = level, RoleExp = experience }, set: [2, 3])
        );
        game.Wait(0.5);

        // The expected level is clamped as the lobby should clamp it: int.MaxValue becomes the
        // highest role level. The experience is then bounded by that level's need, so -100 reads
        // as 0 and int.MaxValue as the full need.
        var drawn = Math.Clamp(level, 1, Table.Instance.MaxRoleLevel);
        var need = Table.Instance.GetRoleLevelProp(drawn)!.NeedExp;
        // Covers only amounts beyond either end of the range, as the test data has them: a
        // negative one is drawn as 0, the other as the currency's highest number.
        string Cap(CurrencyType type) => amount < 0 ? "0" : $"{Table.Instance.GetCurrencyProp(type)!.MaxNumber}";
        Assert.Equal(
            ($"{drawn}", $"{(experience < 0 ? 0 : need)}/{need}", Cap(CurrencyType.Gold), Cap(CurrencyType.Diamond)),
            (
                Label(game, "rectTitle/textLevel"),
                Label(game, "textExp"),
                Label(game, "textGoldNum"),
                Label(game, "textDiamondNum")
            )
        );
    }

    [Fact]
    public void A_team_notice_without_online_flags_shows_only_the_mate_offline()
    {
        using var game = new GameDriver();
        game.SignIn();
        game.WaitForScreen(EViewType.ViewMainInterface);
        var self = PlayerSystem.Instance.GetUID();
        var team = new ProtoComm.TeamInfo { TeamId = 9, TeamLeaderUid = self };
        foreach (var (uid, name) in new[] { (self, "Tester"), (self + 1, "Mate") })
        {
            // Online is left unset for both members, which protobuf reads as false. The player's
            // own seat must still not be marked offline.
            team.Members[uid] = new()
            {
                PlayerInfo = new()
                {
                    AccountInfo = new() { Uid = uid },
                    RoleInfo = new() { Nickname = name },
                    FightDataInfo = new() { RankGradeInfo = new() },
                    HeroSystemInfo = new(),
                },
            };
        }

        game.Do(() =>
            MsgHandler.Instance.HandleMsg(
                new()
                {
                    Head = new() { Cmd = (int)ProtoPkg.CSBody.CsBodyOneofCase.TeamInfoNtf },
                    CsBody = new() { TeamInfoNtf = new() { TeamInfo = team } },
                },
                ESessionType.Game
            )
        );
        // The mate's seat shows that the notice has been drawn. Without this wait, the check for a
        // missing logo could pass before anything had changed.
        game.WaitForNode("show_teamer_item");

        Assert.Null(game.Find("show_owner_item/rectOfflineLogo"));
        Assert.NotNull(game.Find("show_teamer_item/rectOfflineLogo"));
    }

    // Every hero holds its prop out to one side, the own hero larger than the mates: a prop over the next seat's hero
    // reads as a tangle of the two.
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    [InlineData(3, 4)]
    [InlineData(3, 5)]
    [InlineData(3, 6)]
    public void The_heroes_of_a_team_stand_clear_of_each_other_on_their_seats(int members, int ownHero)
    {
        using var game = new GameDriver();
        game.SignIn();
        game.WaitForScreen(EViewType.ViewMainInterface);
        var own = PlayerSystem.Instance.GetPlayerInfo();
        Assert.NotNull(own);
        var team = new ProtoComm.TeamInfo { TeamId = 9, TeamLeaderUid = own.AccountInfo.Uid };
        foreach (var k in Enumerable.Range(0, members))
        {
            // A protobuf clone is a deep copy, so giving each mate its own id, name and hero
            // leaves the player's record as it was.
            var member = own.Clone();
            // The first member, with k at 0, keeps the player's id and so takes the own seat.
            member.AccountInfo.Uid += (ulong)k;
            member.RoleInfo.Nickname = $"Mate{k}";
            // Gives the members consecutive heroes, wrapping after the last: an own hero of 5 with
            // three members gives 5, 6 and 1. The first hero's data is reused under the new id, so
            // that the chosen hero has an entry in the map.
            var (hero, played) = ((ownHero + k - 1) % Heroes + 1, member.HeroSystemInfo.HeroInfoMap.Values.First());
            member.FightDataInfo.FightHeroId = hero;
            member.HeroSystemInfo.HeroInfoMap[hero] = played;
            team.Members[member.AccountInfo.Uid] = new() { PlayerInfo = member, Online = true };
        }

        game.Do(() =>
            MsgHandler.Instance.HandleMsg(
                new()
                {
                    Head = new() { Cmd = (int)ProtoPkg.CSBody.CsBodyOneofCase.TeamInfoNtf },
                    CsBody = new() { TeamInfoNtf = new() { TeamInfo = team } },
                },
                ESessionType.Game
            )
        );
        // Seats counts only nodes with a visible mesh, so this waits for the models themselves and
        // not just for their empty seats.
        game.WaitUntil(() => Seats(game).Count == members, $"{members} heroes on their seats");
        game.Wait(1);

        var camera = UIMgr.Instance.GetUICamera();
        Assert.NotNull(camera);
        // One set of covered cells for each seat. Each set is compared only with those after it,
        // so three heroes give three pairs and no pair is checked twice.
        var seats = Seats(game).Select(parts => Footprint(camera, parts)).ToList();
        // A cell between the two at least.
        var tangles = seats
            .SelectMany((one, i) => seats.Skip(i + 1).Select(other => one.Count(cell => Touches(cell, other))))
            .ToList();
        Assert.All(tangles, shared => Assert.Equal(0, shared));

        // Looks at the cell and its eight neighbours, so heroes on adjoining cells count as
        // touching: (4, 4) touches (5, 5) but not (6, 4).
        static bool Touches((int X, int Y) cell, HashSet<(int, int)> other) =>
            Enumerable
                .Range(-1, 3)
                .Any(x => Enumerable.Range(-1, 3).Any(y => other.Contains((cell.X + x, cell.Y + y))));

        static List<List<MeshRenderer>> Seats(GameDriver game) =>
            [
                .. game.FindAll("rectModelNode")
                    .Where(node => node.GetComponentInParent<ScriptSeatItem>() is not null)
                    .Select(node =>
                        node.GetComponentsInChildren<MeshRenderer>()
                            .Where(part => part.IsActiveAndEnabled && part.Mesh is not null)
                            .ToList()
                    )
                    .Where(parts => parts.Count > 0),
            ];
    }

    // The cells of the screen, a few units square, that the posed model's triangles cover.
    private static HashSet<(int, int)> Footprint(Camera camera, List<MeshRenderer> parts)
    {
        // Screen positions are divided by this before they are rounded down, so the point (20, 9)
        // falls in cell (2, 1). A smaller value follows the outline more closely but costs more
        // cells to test.
        const float Cell = 8;
        var cells = new HashSet<(int, int)>();
        foreach (var part in parts)
        {
            var (mesh, skin) = (part.Mesh!, part as SkinnedMeshRenderer);
            var points = new List<Vector2>();
            foreach (var vertex in mesh.Vertices)
            {
                // Mesh vertices are stored unposed. On a skinned part, the vertex's offset from
                // its bone's rest position is carried through the bone's present transform; other
                // parts, and bone numbers beyond either array, use the part's own transform.
                var bone = (int)vertex.Bone;
                var world =
                    skin is { } skinned && bone < skinned.Bones.Length && bone < skinned.RestPositions.Length
                        ? skinned.Bones[bone].TransformPoint(vertex.Position - skinned.RestPositions[bone])
                        : part.Transform.TransformPoint(vertex.Position);
                var point = camera.WorldToScreen(world);
                points.Add(new Vector2(point.X, point.Y) / Cell);
            }
            var indices = mesh.Indices;
            // Three indices make a triangle; the bound drops an incomplete one at the end.
            for (var k = 0; k + 2 < indices.Length; k += 3)
            {
                var (a, b, c) = (points[indices[k]], points[indices[k + 1]], points[indices[k + 2]]);
                // Marks the cell of one corner outright, since a triangle smaller than a cell may
                // cover no cell's centre and would otherwise leave no trace.
                cells.Add(((int)MathF.Floor(a.X), (int)MathF.Floor(a.Y)));
                var (low, high) = (Vector2.Min(a, Vector2.Min(b, c)), Vector2.Max(a, Vector2.Max(b, c)));
                // Walks the cells of the triangle's bounding box and keeps those whose centre lies
                // inside it.
                for (var x = (int)MathF.Floor(low.X); x <= (int)MathF.Floor(high.X); x++)
                {
                    for (var y = (int)MathF.Floor(low.Y); y <= (int)MathF.Floor(high.Y); y++)
                    {
                        if (IsInside(new(x + 0.5f, y + 0.5f), a, b, c))
                        {
                            cells.Add((x, y));
                        }
                    }
                }
            }
        }
        return cells;

        static bool IsInside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        {
            var (d1, d2, d3) = (Side(p, a, b), Side(p, b, c), Side(p, c, a));
            // The point is inside when the three sides do not differ in sign, so either winding
            // works and a point on an edge counts as inside. For the corners (0, 0), (2, 0), (0,
            // 2), the point (0.5, 0.5) gives 1, 2, 1 and is inside; (3, 0.5) gives 1 and -3 and is
            // outside.
            return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
        }

        // A cross product: its sign tells on which side of the line through a and b the point
        // lies, and zero means on the line.
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
    }

    [Fact]
    public void A_found_match_keeps_the_search_s_mark_until_its_countdown_shows_and_a_cancel_brings_the_button_back()
    {
        using var game = new GameDriver();
        game.SignIn();
        game.Tap("btnMatch");
        game.WaitForNode("rectMatching");
        game.Do(() => PlayerSystem.Instance.MatchSystem?.CancelMatch());
        game.WaitForNode("prepare_battle/btnMatch", seconds: 2);

        game.Tap("btnMatch");
        game.WaitForNode("rectMatching");

        var frames = 0;
        // Looks in every frame until the countdown opens, because the button might come back for a
        // single frame only. The limit of 600 steps ends the wait when no match comes, and the
        // assertion after the loop then reports it.
        while (!game.IsOpen(EViewType.ViewMatchSucessCountdown) && frames++ < 600)
        {
            Assert.Null(game.Find("prepare_battle/btnMatch"));
            game.Step();
        }
        Assert.True(game.IsOpen(EViewType.ViewMatchSucessCountdown), "No match was found.");
    }

    [Fact]
    public void The_lobby_shows_the_name_that_the_server_gave_the_player_last()
    {
        using var game = SignedInAndPatched(
            SignedInPlayer.Change("2", new ProtoComm.RoleInfo { Nickname = "Renamed" }, set: [1])
        );
        game.Wait(0.5);
        Assert.Equal("Renamed", Label(game, "textNickName"));

        // A second change to the same field, made while the first name is on show, proves that the
        // label follows later updates too.
        var again = SignedInPlayer.Change("2", new ProtoComm.RoleInfo { Nickname = "Again" }, set: [1]);
        game.Do(() => PlayerSystem.Instance.UpdatePlayerInfo(new() { SyncInfo = new() { SyncRecord = { again } } }));
        game.Wait(0.5);
        Assert.Equal("Again", Label(game, "textNickName"));
    }

    [Theory]
    [InlineData(int.MinValue, int.MaxValue, "0", "9999+")]
    [InlineData(int.MaxValue, -7, "999999", "-")]
    [InlineData(120, 42, "120", "42")]
    public void The_own_row_of_the_rankings_keeps_a_faulty_score_and_place_within_its_room(
        int score,
        int place,
        string drawnScore,
        string drawnPlace
    )
    {
        using var game = SignedInAndPatched(
            SignedInPlayer.Change("3 1", new ProtoComm.RankGradeInfo { CurRankGradeExp = score }, set: [3])
        );

        game.Tap("btnFunction02");
        game.Tap("btnRank");
        game.WaitForScreen(EViewType.ViewRank);
        game.WaitForNode("rectBottom/textScore");
        // The place does not come from the record as the score does. It is handed over as the
        // answer to a rank query, once the rankings are open to show it.
        game.Do(() => PlayerSystem.Instance.RankSystem?.QueryMyRankRsp(place));
        game.Wait(0.5);

        Assert.Equal(
            (drawnScore, drawnPlace),
            (Label(game, "rectBottom/textScore"), Label(game, "rectBottom/textRankIndex"))
        );
    }

    [Fact]
    public void A_guide_entry_without_a_page_offers_no_way_to_one()
    {
        using var game = new GameDriver();
        OpenGuide(game, "");
        game.WaitForScreen(EViewType.ViewIllustrated);

        // Layout also finds inactive nodes, so this tells a hidden button from a missing one, for
        // which it would throw.
        Assert.False(Layout(EViewType.ViewIllustrated, "btnJump").SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("file:///etc/passwd", null, "not a web address:file:///etc/passwd")]
    [InlineData("https://guide.invalid/how-to-play?from=lobby", "https://guide.invalid/how-to-play?from=lobby", null)]
    public void The_guide_offers_its_page_and_opens_only_a_web_address(string url, string? opened, string? error)
    {
        using var game = new GameDriver();
        OpenGuide(game, url);
        var urls = Assert.IsType<HeadlessHost>(Host.Current).OpenedUrls;
        // Emptied here, so that only addresses opened by the tap are counted.
        urls.Clear();
        using var log = new ErrorRecorder();

        game.Tap("game_illustrated/btnJump");

        // SingleOrDefault gives null when nothing was opened and throws when more than one address
        // was, so a doubled opening fails too. OriginalString keeps the address as it was written,
        // without the changes that Uri makes when it normalises.
        Assert.Equal(opened, urls.SingleOrDefault()?.OriginalString);
        Assert.Equal(error is null ? [] : [$"[error]{error}"], log.Errors);
    }

    [Fact]
    public void A_page_that_this_machine_cannot_open_is_told_with_its_address()
    {
        const string Url = "https://guide.invalid/how-to-play?from=lobby";
        using var game = new GameDriver();
        OpenGuide(game, Url);
        // Set after the guide is open and before the tap, so that opening the page is the step
        // that fails.
        Assert.IsType<HeadlessHost>(Host.Current).CanOpenUrls = false;

        game.Tap("game_illustrated/btnJump");

        game.WaitForScreen(EViewType.ViewConfirm);
        game.WaitForText(Url);
        game.Shot("page-not-opened");
        game.ExpectCleanLook();
    }

    /// <summary>A game signed in to the lobby whose record the server has then changed as given.</summary>
    private static GameDriver SignedInAndPatched(params Gprotosync.SyncRecord[] changes)
    {
        // The record is changed only once the lobby is showing, so the tests see an open screen
        // being updated. The caller owns the returned game and must dispose of it.
        var game = new GameDriver();
        game.SignIn();
        game.WaitForScreen(EViewType.ViewMainInterface);
        game.Do(() => PlayerSystem.Instance.UpdatePlayerInfo(new() { SyncInfo = new() { SyncRecord = { changes } } }));
        return game;
    }

    private static void OpenGuide(GameDriver game, string url)
    {
        game.SignIn();
        var guide = new MemoryTableFiles().Add(
            new IllustratedProp
            {
                Id = 1,
                Desc = "illustrated_how_to_play",
                Url = url,
            }
        );
        // Only the guide's table is replaced, by one with a single row; every other path is still
        // read from the usual files. The reload must come before the event that creates the guide,
        // which is to show the new row.
        Table.Instance.Reload(path =>
            path.EndsWith("/illustrated.bytes") ? guide.Read(path) : UiStage.ReadAndRelease(path)
        );
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateIllustrated));
    }

    /// <summary>
    /// A node's sorting order less its screen's layer: an order of 104 on layer 100 gives 4. A node
    /// without a Canvas of its own counts as order 0, so it gives a negative number on any layer
    /// above 0.
    /// </summary>
    private static int Above(EViewType screen, string node) =>
        (Layout(screen, node).GetComponent<Canvas>()?.SortingOrder ?? 0)
        - (UIMgr.Instance.GetView(screen)?.GetLayer() ?? 0);

    /// <summary>
    /// Takes the first node with the name, active or not. A missing screen, root or node throws
    /// with the name asked for, so a renamed node does not pass as one that is merely hidden.
    /// </summary>
    private static RectTransform Layout(EViewType screen, string node) =>
        UIMgr
            .Instance.GetView(screen)
            ?.GetRect()
            ?.GetComponentsInChildren<RectTransform>(includeInactive: true)
            .FirstOrDefault(rect => rect.Name == node)
        ?? throw new KeyNotFoundException(node);

    /// <summary>
    /// A missing node or text reads as an empty string, so the caller's comparison fails and shows
    /// the expected value beside it.
    /// </summary>
    private static string Label(GameDriver game, string name) => game.Find(name)?.GetComponent<Text>()?.Value ?? "";
}
