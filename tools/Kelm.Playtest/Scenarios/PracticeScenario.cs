/*
 * Plays one offline practice battle from the lobby to the result screen with keys, pointer and
 * taps, and checks the hero, the camera and the layout on the way. Play runs the steps in a fixed
 * order that later steps lean on: LevelUp raises the skill in slot 0 that AimAndCast casts, and
 * the steps that force the upright layout come before ChangeControls turns the screen wide. Record
 * listens to the input manager's commands throughout and fills mCasts and mAttacks, against which
 * the aiming and attack checks are made. Where a step needs a skill point or a chance to invade,
 * KeyboardPlayer.FightUntil fights on until the condition holds.
 */
using Kelm.Data;
using ProtoComm;
using RES;
using static Kelm.Playtest.KeyboardPlayer;

namespace Kelm.Playtest;

/// <summary>A whole offline battle by key and pointer: every control is used, and the battle is played to its end.</summary>
internal sealed class PracticeScenario : Scenario
{
    /// <summary>
    /// The limit for each FightUntil call on its own, not for the whole scenario.
    /// </summary>
    private const double BattleSeconds = 900;
    /// <summary>
    /// AimByKey makes at most this many attempts: after the third fall its counter reads 3 and the
    /// check at the top of the loop fails.
    /// </summary>
    private const int MostFallsWhileAiming = 3;

    /// <summary>The third hero's cards: a fan, a shot and a roll, all aimed by direction.</summary>
    private const int Archer = 3;

    /// <summary>
    /// Attack commands with SubCommandType 0, in the order they were sent. Steps clear the list
    /// before they aim, so its count is that of the casts since then.
    /// </summary>
    private readonly List<SingleCommand> mCasts = [];
    private int mAttacks;
    /// <summary>
    /// Invade may go round its loop several times, but the look at the hint under the settings is
    /// wanted once.
    /// </summary>
    private bool mHintLooked;

    protected override PlayOptions Configure(PlayOptions options) => options with { IsOffline = true };

    protected override void Play(GameDriver game)
    {
        var player = new KeyboardPlayer(game);
        Enter(game);
        // The input manager is a shared instance, so the handler is taken off again in the finally
        // block even when a step throws; otherwise it would go on recording into this scenario.
        InputMgr.Instance.OnDoCommand += Record;
        try
        {
            StandBehindBase(game);
            Move(game);
            LevelUp(game, player);
            AimAndCast(game);
            LookAround(game);
            Chat(game);
            Strengthen(game, player);
            ChangeControls(game);
            Invade(game, player);
            // The condition never holds, so the fight is not cut short by it. The result is not
            // read: the settlement's close button below is what shows that the battle came to its
            // end.
            player.FightUntil(() => false, BattleSeconds);
        }
        finally
        {
            InputMgr.Instance.OnDoCommand -= Record;
        }
        game.Shot("result", settleSeconds: 2);
        game.Tap("score_settlement/btnClose");
        game.WaitForState(EGameState.Login);
    }

    private static void Enter(GameDriver game)
    {
        game.Tap("btnSingleGame");
        // The hero is set by a direct call rather than a tap, and before the match starts, since
        // the battle is entered with the hero selected by then.
        game.Do(() => LocalPlayerSystem.Instance.SetSelectHero(Archer));
        game.Tap("btnMatch");
        game.WaitForScreen(EViewType.ViewBattle);
        // An open battle view is not enough to begin with; the battle's own clock must have run
        // past 1000 too.
        game.WaitUntil(() => BattleSystem.Instance.BattleTime > 1000, "the start");
        game.Shot("start");
    }

    /// <summary>A hero that steps behind its own castle shows through it, upright and turned.</summary>
    private static void StandBehindBase(GameDriver game)
    {
        var mirror = BattleSystem.Instance;
        var baseEid = mirror.GetTeamInfo(mirror.GetSelfFactionType())?.TeamBaseEid ?? 0;
        var castle = mirror.GetEntityInfo(baseEid);
        game.Expect(castle is not null, "the own base");
        var middle = new Vector2(castle?.PosX ?? 0, castle?.PosZ ?? 0);
        // A base that has no renderer reads as 1, fully solid, so it can't pass for one that is
        // see-through.
        static float Fade(int eid) => BattleRenderMgr.Instance.RenderTeamBaseMgr.GetTeamBase(eid)?.Fade ?? 1;

        game.ExpectEqual(1f, Fade(baseEid), "the castle's look with the hero at its place of birth");
        Steer(middle - Place);
        // Running out of time is no failure here: a hero that can't get within 3 units may still
        // stand behind the castle, and the fade check below decides.
        game.TryWaitUntil(() => Vector2.Distance(Place, middle) < 3, 3);
        // Steering lasts until it is changed, so without the zero vector the hero would walk on
        // through the pictures.
        Steer(Vector2.Zero);
        game.Wait(0.3);
        game.Expect(Fade(baseEid) < 0.5f, $"the castle see-through with the hero behind it, at {Fade(baseEid):0.00}");
        game.Shot("behind-base");
        ShotLandscape(game, "behind-base-wide");
        // ShotLandscape has turned the layout wide and back by now, so this catches a fade that is
        // lost in either turn.
        game.Expect(Fade(baseEid) < 0.5f, "the castle see-through after the turns");

        game.Key(Key.W, 1.2);
        game.Wait(0.3);
        game.ExpectEqual(1f, Fade(baseEid), "the castle's look with the hero gone from behind it");
    }

    private static void Move(GameDriver game)
    {
        var start = Place;
        game.Key(Key.W, 0.6);
        game.Wait(0.4);
        // Y of Place grows up the map. The half unit allowed on X rules out a slanted walk without
        // asking for an exact line.
        game.Expect(Place.Y > start.Y + 1 && Math.Abs(Place.X - start.X) < 0.5f, "W to walk up the map");

        // Read again after the pause, when the hero has come to rest: the next check compares for
        // exact equality, and the drag to the left is measured from here too.
        start = Place;
        game.Wait(0.5);
        game.ExpectEqual(start, Place, "the place of a hero whose keys are up");

        game.Drag("moveJoystick", new(-160, 0), seconds: 0.8);
        game.Wait(0.3);
        game.Expect(Place.X < start.X - 1, "a drag of the stick to walk left");
    }

    private static void LevelUp(GameDriver game, KeyboardPlayer player)
    {
        // This stands before the first fight of the scenario, while the hero lacks the crystals to
        // invade, so the key has to bring up the refusal.
        game.Key(BattleKeys.Invade);
        game.WaitForText(LanMgr.Instance.Format("battle_invade_crystal_not_enough"));
        game.Shot("no-crystals", settleSeconds: 0.2);

        game.Expect(player.FightUntil(() => Hero.SkillPoint > 0, BattleSeconds), "a skill point");
        game.Shot("skill-point", settleSeconds: 0.3);
        // The level is noted before the point is spent, so the check asks for one more than
        // whatever it was.
        var level = Hero.SkillInfos[0].Level;
        player.LevelUp(slot: 0);
        game.WaitUntil(() => Hero.SkillInfos[0].Level == level + 1, "the skill's next level");
    }

    private static void LookAround(GameDriver game)
    {
        static float ViewX() => Camera.Main?.Transform.Position.X ?? 0;

        var map = game.WaitForNode("battle_map/mainRect");
        // A quarter of the width right of the centre: on a map 200 wide that is 50 from the centre
        // and 50 from the right edge, well inside the map.
        var farSide = map.LocalToScreenPoint(map.Rect.Center + new Vector2(map.Size.X / 4, 0));
        Input.PressPointer(Input.MouseId, farSide);
        game.Step();
        Input.MovePointer(Input.MouseId, farSide + new Vector2(24, 24));
        // The picture and the check come while the pointer is still down, since it is the drag
        // that holds the view away from the hero.
        game.Shot("other-side");
        game.Expect(ViewX() > Place.X + 40, "a drag on the mini-map to show the other side");
        Input.ReleasePointer(Input.MouseId, farSide);
        game.Key(Key.S, 0.2);
        // The camera counts as back when it is within 1 unit of the hero on X, which leaves room
        // for it to trail a moving hero.
        game.WaitUntil(() => Math.Abs(ViewX() - Place.X) < 1, "the camera to come back");
    }

    private static void Chat(GameDriver game)
    {
        game.Tap("rectChat/btnOpen");
        game.Tap("battle_quick_chat_item");
        game.WaitForNode("battle_quick_chat_broadcast_item");
    }

    private void ChangeControls(GameDriver game)
    {
        game.Tap("btnSetting");
        game.Tap("toggleAttackMode3");
        game.Tap("battle_setting/btnClose");
        // Each attack mode is recognised by its own button: mode 3 brings btnAttackModeHero, and
        // mode 2 below brings btnAttackModeDefault.
        game.Reach("btnAttackModeHero");
        game.Shot("attack-buttons");

        game.Tap("btnSetting");
        game.Tap("toggleAttackMode2");
        game.Tap("toggleHorizontalGroup");
        game.WaitUntil(() => Screen.Width > Screen.Height, "a wide screen");
        game.Tap("battle_setting/btnClose");
        game.Reach("btnAttackModeDefault");
        game.Key(BattleKeys.Attack, 0.5);
        game.Expect(mAttacks >= 2, "a held attack key to repeat");
        game.Shot("wide");
        CancelByKey(game, "key-cancel-wide");
    }

    /// <summary>A key's aim let go over a cancel area that shows while it aims casts nothing, as a finger's does.</summary>
    private void CancelByKey(GameDriver game, string shot)
    {
        foreach (var area in new[] { "rectCancelSkillLeft", "rectCancelSkillRight" })
        {
            // AimByKey returns with Q still down, so releasing it is left to this loop. The
            // pointer must reach the area's centre first, because the release takes effect where
            // the pointer is.
            var rect = AimByKey(game, area);
            Input.MovePointer(Input.MouseId, rect.LocalToScreenPoint(rect.Rect.Center));
            game.Shot($"{shot}-{area}", settleSeconds: 0.2);
            Input.ReleaseKey(Key.Q);
            game.Wait(0.4);
            // AimByKey emptied mCasts just before it pressed Q, so zero means that this one aim
            // cast nothing.
            game.ExpectEqual(0, mCasts.Count, $"the casts after Q let go over \"{area}\" ({shot})");
            game.Expect(game.Find("skillSlotRects_0/cdMask") is null, $"no cooldown after the cancel ({shot})");
        }
    }

    /// <summary>
    /// Holds Q and points away until the cancel area shows. A hero that falls meanwhile, as the battle may have it at any
    /// moment, drops the aim, and the key that stays down does not aim again once it is back: the aim begins anew then.
    /// </summary>
    private RectTransform AimByKey(GameDriver game, string area)
    {
        // The loop has no end condition of its own: it is left by the return once the area shows
        // with the hero alive, or by the failing check after too many falls.
        for (var fallen = 0; ; fallen++)
        {
            game.Expect(fallen < MostFallsWhileAiming, $"the hero to live while Q aims, but it fell {fallen} times");
            WaitForSkill(game, 0);
            mCasts.Clear();
            Input.PressKey(Key.Q);
            game.Wait(0.1);
            PointAt(Place + new Vector2(3, 3));
            // The wait ends on a fall as well as on the area, or a dead hero would hold it until
            // it timed out. That is why health is read again below to tell the two apart.
            game.WaitUntil(() => Hero.CurHealth <= 0 || game.Find(area) is not null, $"\"{area}\"");
            if (Hero.CurHealth > 0)
            {
                return game.WaitForNode(area);
            }
            Input.ReleaseKey(Key.Q);
        }
    }

    private static void Strengthen(GameDriver game, KeyboardPlayer player)
    {
        while (true)
        {
            game.Expect(player.FightUntil(() => Hero.SkillPoint > 0, BattleSeconds), "a skill point");
            // A point in hand but no level-up button on slot 0 means that plain levels are used
            // up, and the next point opens the choice of strengthening. Until then each point is
            // spent on a plain level.
            if (game.Find("skillSlotRects_0/btnLevelUp") is null)
            {
                break;
            }

            game.Tap("skillSlotRects_0/btnLevelUp");
            game.Wait(0.3);
        }
        player.LevelUp(slot: 0);
        game.WaitForScreen(EViewType.ViewAbilityStrengthen);
        game.Shot("strengthen");
        MateInvadesBesideChoice(game);
        ShotLandscape(game, "strengthen-landscape");
        game.Tap("rectParents_1/btnBg");
        // The choices count from 0 in node names and from 1 in StrengthenId, so rectParents_1
        // yields 2.
        game.WaitUntil(() => Hero.SkillInfos[0].StrengthenId == 2, "the second strengthening");
        game.WaitForNode("skillSlotRects_0/imgAbilityIcon");
        game.Shot("strengthened");
    }

    /// <summary>The own team's card of an invasion comes in clear of the upgrade choice that stands open, upright.</summary>
    private static void MateInvadesBesideChoice(GameDriver game)
    {
        var mirror = BattleSystem.Instance;
        var mate = mirror
            .GetEntityInfos()
            .First(entity =>
                entity.HeroInfo is { } hero && mirror.IsSameFaction(hero.FactionType) && !mirror.IsSelfHero(entity.Eid)
            );
        // The event is sent by hand, since a team-mate's real invasion could not be timed to fall
        // while the choice is open. The mate must be in the player's faction without being the
        // player's own hero.
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.BattleInvadeSuccess, mate.Eid));
        var card = game.WaitForNode("own_invade_broadcast_item/content");
        game.Shot("mate-invades-beside-choice", settleSeconds: 0.4);
        var (banner, choice) = (
            GameDriver.BoundsOf(card),
            GameDriver.BoundsOf(game.WaitForNode("ability_strengthen/rectWnd"))
        );
        game.Expect(
            !banner.Overlaps(choice),
            $"the invasion's card at {banner} clear of the upgrade choice at {choice}"
        );
    }

    // The choice stays open while the screen turns, and follows its place in the other layout.
    private static void ShotLandscape(GameDriver game, string name)
    {
        // The layout is set directly, not through the settings, and ends vertical whatever it was
        // before. Callers must therefore be upright, as both are while they run ahead of
        // ChangeControls.
        game.Do(() => BattleSystem.Instance.BattleLayoutMgr?.ApplyLayoutType((int)BattleLayoutType.Horizontal));
        game.Shot(name);
        game.Do(() => BattleSystem.Instance.BattleLayoutMgr?.ApplyLayoutType((int)BattleLayoutType.Vertical));
        game.Wait(0.3);
    }

    private void Invade(GameDriver game, KeyboardPlayer player)
    {
        // Any hit breaks the channelling, and a team-mate may take the place first.
        while (Hero.InvadeStage != (int)InvadeStage.Invading)
        {
            // A dead hero can't invade, so the button alone is not enough. The condition may lapse
            // again before the key is pressed, which the loop makes good.
            game.Expect(
                player.FightUntil(() => Hero.CurHealth > 0 && game.Find("btnInvade") is not null, BattleSeconds),
                "a chance to invade"
            );
            game.Shot("can-invade", settleSeconds: 0.2);
            if (!mHintLooked)
            {
                HintUnderSettings(game);
                mHintLooked = true;
            }
            game.Key(BattleKeys.Invade);
            // Trying for 3 seconds without failing lets a broken attempt fall through to the
            // loop's condition, which starts another.
            game.TryWaitUntil(() => Hero.InvadeStage == (int)InvadeStage.Invading, 3);
        }
        game.WaitForNode("btnInvadeBack");
        game.Shot("invading");
        // The same key that started the invasion asks for the way home once btnInvadeBack shows.
        game.Key(BattleKeys.Invade);
        game.WaitUntil(() => Hero.InvadeStage == (int)InvadeStage.Uninvade, "the way home", 30);
        game.Shot("home");
        game.Expect(game.Find("controlMask") is null, "the controls to be free after the return");
    }

    /// <summary>
    /// The call to invade that comes while the settings are open, and stays through a turn of the screen, waits under
    /// them: it opens above the dialog, where it would stand undimmed over the settings' words.
    /// </summary>
    private static void HintUnderSettings(GameDriver game)
    {
        game.Tap("btnSetting");
        game.WaitForScreen(EViewType.ViewBattleSetting);
        var hint = Table.Instance.GetGuideOptionProp(GuideOptionType.InvadeTipsId)?.Value ?? 0;
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.UpdateGuideTips, hint));
        game.WaitForScreen(EViewType.ViewGuideTips);
        var wasWide = Screen.Width > Screen.Height;
        // The other shape comes first and the present one last, so the screen is left as it was
        // found: from wide it goes tall, then wide.
        foreach (var isWide in new[] { !wasWide, wasWide })
        {
            var shape = isWide ? "wide" : "tall";
            game.Tap(isWide ? "toggleHorizontalGroup" : "toggleVerticalGroup");
            // The comparison binds tighter than the equality: at 1280 by 720 the left part is
            // true, which matches only when isWide is true.
            game.WaitUntil(() => Screen.Width > Screen.Height == isWide, $"the {shape} screen");
            game.Shot($"settings-over-hint-{shape}");
            // Other faults of the look are passed over here; only those that tell of something
            // over the sheet count.
            var over = game.FaultsOfLook().Where(fault => fault.Contains("over the sheet")).ToList();
            game.Expect(over.Count == 0, $"no hint over the settings ({shape}), but {string.Join("; ", over)}");
        }
        game.Tap("battle_setting/btnClose");
        game.WaitForClose(EViewType.ViewBattleSetting);
        // The hint was put up by an event and is taken down by one, so that it does not stand over
        // the battle when the invade key is pressed.
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CloseGuideTips));
    }

    /// <summary>
    /// Ready means alive and without a cooldown mask; a fallen hero could not aim even with the
    /// skill free.
    /// </summary>
    private static void WaitForSkill(GameDriver game, int slot) =>
        game.WaitUntil(
            () => Hero.CurHealth > 0 && game.Find($"skillSlotRects_{slot}/cdMask") is null,
            $"skill {slot}",
            60
        );

    private void AimAndCast(GameDriver game)
    {
        WaitForSkill(game, 0);
        // Cleared once for this whole method up to CancelByKey: the count has to stay 0 through
        // two cancelled aims, become 1 with the real cast and stay 1 after the tap on the
        // cooldown.
        mCasts.Clear();
        Input.PressKey(Key.Q);
        game.WaitForScreen(EViewType.ViewTips);
        game.Shot("tips", settleSeconds: 0);
        PointAt(Place + new Vector2(3, 3));
        game.WaitForClose(EViewType.ViewTips);
        // Escape comes while Q is still down, so the release that follows must find no aim left to
        // cast.
        game.Key(Key.Escape);
        Input.ReleaseKey(Key.Q);
        game.Wait(0.4);
        game.ExpectEqual(0, mCasts.Count, "the casts after Escape");

        var button = game.Reach("skillSlotRects_0/clickBg");
        game.Drag(button, new(Screen.Width - 128, 1120));
        game.Wait(0.4);
        game.ExpectEqual(0, mCasts.Count, "the casts after a release in the cancel area");

        // Walking one way and aiming the other.
        var start = Place;
        // The hero walks right while the pointer aims left, so a cast that followed the walk
        // instead of the aim would show in the direction checked below.
        Steer(Vector2.Right);
        Input.PressKey(Key.Q);
        game.Wait(0.1);
        // Clear of the cancel area at the left, which would take the cast.
        PointAt(Place + new Vector2(-3, 0));
        game.Shot("aim", settleSeconds: 0.4);
        Input.ReleaseKey(Key.Q);
        game.WaitForNode("skillSlotRects_0/cdMask");
        Steer(Vector2.Zero);
        game.Expect(Place.X > start.X, "the hero to walk while aiming");
        // The pattern takes exactly one command, whose Data64 has six entries with the fourth
        // below -62000 and the fifth 0. That fits an aim at the offset (-3, 0): strongly negative
        // on one axis and nothing on the other.
        game.Expect(mCasts is [{ Data: [0, ..], Data64: [_, _, _, < -62000, 0, _] }], "one cast, to the left");
        game.Shot("cooldown", settleSeconds: 0.2);

        game.Key(Key.Q);
        game.Wait(0.3);
        game.ExpectEqual(1, mCasts.Count, "the casts after a tap on the cooldown");
        CancelByKey(game, "key-cancel");
    }

    /// <summary>
    /// Sorts attack commands by SubCommandType: 0 is kept whole, because its direction is checked
    /// later, and the others are merely counted. Commands of other types are dropped.
    /// </summary>
    private void Record(SingleCommand command)
    {
        if (command is { CommandType: (int)OperateCommandType.Attack, SubCommandType: 0 })
        {
            mCasts.Add(command);
        }
        else if (command.CommandType == (int)OperateCommandType.Attack)
        {
            mAttacks++;
        }
    }
}
