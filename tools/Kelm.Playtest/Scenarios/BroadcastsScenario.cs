using Kelm.Data;
using RES;
using static Kelm.Game.EEventType;

namespace Kelm.Playtest;

/// <summary>
/// Shows every broadcast, over the strengthening choice too, the scoreboard and both results over a practice battle,
/// upright and turned.
/// </summary>
internal sealed class BroadcastsScenario : Scenario
{
    private const double BossPatience = 150;

    /// <summary>Added to ten times the level's id, the refresh point of its ghosts.</summary>
    private const int GhostPoint = 4;

    // The own hero's size with the power boon.
    private const float PowerBoonScale = 1.15f;

    // Units round the own hero, from its feet to its name, that a notice leaves free: a margin of the screens.
    private const float HeroGround = 48;

    // Half a step aside and a tenth of one nearer or farther, where the bars stand on each other.
    private static readonly Vector3[] MateSteps = [new(0.3f, 0, -0.1f), new(-0.3f, 0, 0.1f)];

    private int mBoss;

    private static BattleSystem Mirror => BattleSystem.Instance;
    private static EventMgr Events => EventMgr.Instance;

    protected override PlayOptions Configure(PlayOptions options) => options with { IsOffline = true };

    protected override void Play(GameDriver game)
    {
        game.WaitForScreen(EViewType.ViewLogin);
        game.Do(LocalPlayerSystem.Instance.Init);
        game.Do(LocalBattleSimulator.Instance.Enter);
        Events.Register(BattleBossRefresh, e => mBoss = e.int1);
        game.WaitUntil(() => mBoss != 0, "a boss", BossPatience);

        // From here on only this scenario reports anything. The points that the hero earned meanwhile, as a player who
        // lets it fight by itself does, are still to spend: the notices keep clear of the cards' level-up buttons too.
        game.Do(LocalBattleSimulator.Instance.StopBattle);
        game.Wait(5);
        game.Expect(
            game.FindAll("btnLevelUp").Count(button => button.SceneObject.ActiveInHierarchy) > 1,
            "level-up buttons on the cards"
        );
        ShowAll(game, "portrait");
        game.Do(() => Mirror.BattleLayoutMgr?.ApplyLayoutType((int)BattleLayoutType.Horizontal));
        game.Wait(3);
        ShowAll(game, "landscape");

        game.Wait(3);
        game.Do(() => Events.Dispatch(CreateBattleTimeFinish));
        game.WaitForText(LanMgr.Instance.Format("battle_time_finish"));
        game.Shot("time-up");
        game.WaitForText(LanMgr.Instance.Format("settlement_failure_reason_1"));
        game.Shot("defeat");
        game.Do(() => Events.Dispatch(CloseScoreSettlement));
        game.Do(() => Events.Dispatch(CreateScoreSettlement, 12, 0, true));
        game.Shot("victory-burst");
        game.WaitForText(LanMgr.Instance.Format("settlement_victory_reason_1"));
        game.Shot("victory", settleSeconds: 2);
        game.Tap("score_settlement/btnClose");
        game.WaitUntil(() => Mirror.GetBattleData() is null, "the battle to end");
        game.ExpectCleanLook();
    }

    private void ShowAll(GameDriver game, string turn)
    {
        var self = Mirror.GetSelfHeroEid();
        var enemies = Mirror.GetTeamInfo(BattleSystem.GetOppositeFactionType(Mirror.GetSelfFactionType()));
        game.Expect(enemies is not null, "the other team exists");
        var (first, second) = (enemies.HeroEntityInfo[0].Eid, enemies.HeroEntityInfo[1].Eid);
        foreach (var enemy in enemies.HeroEntityInfo)
        {
            enemy.HeroInfo.InvadeTimeStamp = Mirror.BattleTime;
        }

        // Wherever the battle stopped, the own hero stands a size larger, as with the power boon, and the mates on its
        // heels, one just before it and one just behind, as mates often do: their bars stack with the own hero's, which
        // stands higher than most, and every notice below must still leave its name and its hint.
        CrowdTheOwnHero(game, self);

        // The enemy base's picture pops out as at an attack on the base; the gather event's panel, which stands beside
        // the mini-map too, stays in sight.
        game.Do(() => Events.Dispatch(ViewBattleTvShow, true));
        var (picture, gather) = (
            game.WaitForNode("battle_tv/rectBattleTV"),
            game.WaitForNode("battle_gather/rectPanel")
        );
        game.WaitUntil(() => picture.LocalScale.X > 0, $"the enemy base's picture ({turn})", 2);
        var (shown, panel) = (GameDriver.BoundsOf(picture), GameDriver.BoundsOf(gather));
        game.Expect(
            !shown.Overlaps(panel),
            $"the enemy base's picture ({shown}) clear of the gather panel ({panel}, {turn})"
        );

        // The layout editor lets the player stand the picture and the upgrade panel anywhere, over the heroes too: the
        // own hero's bar and its low-health bubble, which they are drawn over, move clear of each.
        game.Do(() =>
        {
            Events.Dispatch(CreateGuideHUDTips);
            Events.Dispatch(AddGuideHUDTips, Option(GuideOptionType.LowHealthTipsId), self);
        });
        game.WaitForNode("guide_hud_tips_item/imageRectBg");
        var name = game.WaitForNode("selfHeroRect/playerName");
        StandOver(game, picture, name, $"{turn}-picture-over-hero");
        game.Do(() => Events.Dispatch(CreateAbilityStrengthen, Mirror.GetHeroInfo(self)?.SkillInfos[0]));
        StandOver(game, game.WaitForNode("ability_strengthen/rectWnd"), name, $"{turn}-upgrade-over-hero");
        game.Do(() =>
        {
            Events.Dispatch(CloseAbilityStrengthen);
            Events.Dispatch(CloseGuideHUDTips);
        });

        // The Invade button's own refusal, beside it, keeps clear of a boss's banner and the upgrade panel on its way up.
        game.Do(() => Events.Dispatch(BattleBossRefresh, mBoss, (int)Mirror.GetSelfFactionType()));
        Refuse(game, (RectTransform)game.WaitForNode("textRefreshBossDesc").Parent!, $"{turn}-invade-refused");
        game.Do(() => Events.Dispatch(CreateAbilityStrengthen, Mirror.GetHeroInfo(self)?.SkillInfos[0]));
        Refuse(game, game.WaitForNode("ability_strengthen/rectWnd"), $"{turn}-invade-refused-upgrading");
        game.Do(() => Events.Dispatch(CloseAbilityStrengthen));

        game.Do(() =>
        {
            // No banner may lie over the picture.
            Events.Dispatch(ViewBattleTvShow, true);
            Events.Dispatch(AddFirstBloodTips, self, first);
            Events.Dispatch(AddSeriesKillTips, first, self, 4);
            Events.Dispatch(AddAceTips, enemies.FactionType);
            Events.Dispatch(UpdateLevelBroadcast, 1, 35);
            Events.Dispatch(BattleInvadeSuccess, self);
            Events.Dispatch(BattleInvadeSuccess, first);
            Events.Dispatch(BattleInvadeSuccess, second);
            Events.Dispatch(CreateAIControlTips);
            Events.Dispatch(BattleBossRefresh, mBoss, (int)Mirror.GetSelfFactionType());
            Events.Dispatch(BattleTeamBaseHealthChange, enemies.TeamBaseEid, enemies.FactionType, 1);
            Events.Dispatch(CreateAbilityStrengthen, Mirror.GetHeroInfo(self)?.SkillInfos[0]);
        });
        game.WaitForNode("rectKillHeroNode");
        game.Shot($"{turn}-kill");
        // The name's box, which holds the longest name there is, not only the letters of this one.
        var (kill, own) = (GameDriver.BoundsOf(game.WaitForNode("imgKillHeroNode")), game.OwnHeroBounds());
        game.Expect(
            !kill.Overlaps(own),
            $"the kill banner ({kill}) clear of the own hero and its name ({own}, {turn})"
        );
        // So do the cards of the invaders on the player's side, which stand at the left edge.
        foreach (var card in game.FindAll("enemy_invade_broadcast_item/content"))
        {
            var box = GameDriver.BoundsOf(card);
            game.Expect(
                !box.Overlaps(own),
                $"the invader's card ({box}) clear of the own hero and its name ({own}, {turn})"
            );
        }
        game.Do(() =>
        {
            Events.Dispatch(BattleInvadeBackSuccess, first, 0, 0);
            Events.Dispatch(BattleInvadeBackSuccess, self, 0, 2);
            // Back home with full crystals, a new player is told to invade again beside the Invade button, under the
            // banners that follow, until the trip starts; the bubble rises over a banner with room between.
            Events.Dispatch(UpdateGuideTips, Option(GuideOptionType.InvadeTipsId));
        });
        game.WaitForText(LanMgr.Instance.Format("broadcast_invade_back_success_format", 2));
        // Slid in, the cards of the own team's trips stand wholly on the screen, their portraits too.
        game.Shot($"{turn}-back", settleSeconds: 0.5);
        // They leave the ground round the own hero free, where it fights.
        var ground = Inflate(game.OwnHeroBounds(), HeroGround * GameDriver.UnitSize());
        foreach (var card in game.FindAll("own_invade_broadcast_item/content"))
        {
            var box = GameDriver.BoundsOf(card);
            game.Expect(
                box.XMin >= 0 && box.YMin >= 0 && box.XMax <= Screen.Width && box.YMax <= Screen.Height,
                $"the own team's trip card ({box}) on the screen ({turn})"
            );
            game.Expect(
                !box.Overlaps(ground),
                $"the own team's trip card ({box}) clear of the own hero ({ground}, {turn})"
            );
        }
        game.Do(() => Events.Dispatch(BattleInvadeBackSuccess, second, 0, 0));
        game.WaitForNode("imgKillHeroAceLogo");
        game.Shot($"{turn}-ace");

        var ghostPoint = Mirror.GetBattleData()?.LevelId * 10 + GhostPoint ?? 0;
        game.Do(() => Events.Dispatch(BattleKillBossNtf, self, mBoss, ghostPoint, (int)Mirror.GetSelfFactionType()));
        game.WaitForNode("imgKillBossSign");
        game.Shot($"{turn}-boss-slain");
        // The boss's picture slides to the killer's place under the words, which stay whole.
        var (boss, logo) = (game.WaitForNode("rectBossNode"), game.WaitForNode("imgKillBossLogo"));
        game.WaitUntil(() => boss.AnchoredPosition.X < 0, "the boss's picture on its way", 2);
        game.Shot($"{turn}-boss-sliding", settleSeconds: 0);
        game.Expect(GameDriver.IsDrawnOver(logo, boss), $"the banner's words over the sliding picture ({turn})");
        game.WaitForNode("textBossDesc");
        game.Shot($"{turn}-ghost");
        // The other team's boss kill, whose words are the longer, beside the enemy base's picture too.
        game.Do(() => Events.Dispatch(BattleKillBossNtf, first, mBoss, ghostPoint, (int)enemies.FactionType));
        game.WaitForText(LanMgr.Instance.Format("broadcast_boss_ghost_invade"));
        game.Shot($"{turn}-ghost-coming");
        game.Do(() => Events.Dispatch(CloseAbilityStrengthen));
        game.WaitForNode("battle_fly_icon");
        game.Do(() =>
        {
            Events.Dispatch(UpdateLevelBroadcast, 1, 35);
            Events.Dispatch(BattleBossRefresh, mBoss, (int)Mirror.GetSelfFactionType());
            Events.Dispatch(BattleTeamBaseHealthChange, enemies.TeamBaseEid, enemies.FactionType, 1);
        });
        game.WaitForNode("rectBossRefresh");
        game.Shot($"{turn}-notices");
        // So does the call to invade: it waits unseen while the banners stand where it hangs, and shows once they go.
        game.Expect(
            game.Find("guide_tips/imageRectBg") is null,
            $"the call to invade out of sight while the banners stand in its place ({turn})"
        );
        var call = GameDriver.BoundsOf(game.WaitForNode("guide_tips/imageRectBg", seconds: 10));
        game.Shot($"{turn}-call-to-invade");
        game.Expect(!call.Overlaps(ground), $"the call to invade ({call}) clear of the own hero ({ground}, {turn})");
        // The bases' health flashes while the own hero sets out for the other half, whose bar lies under the hero too.
        game.Do(() =>
        {
            Events.Dispatch(CloseGuideTips);
            Events.Dispatch(BattleStartInvade, self);
            Events.Dispatch(BattleTeamBaseHealthChange, enemies.TeamBaseEid, enemies.FactionType, 1);
        });
        game.WaitForNode("rectInvade/textInvadeBar");
        game.Shot($"{turn}-trip", settleSeconds: 0.3);
        game.Do(() => Events.Dispatch(BattleBreakInvade, self));
        game.Do(() => Events.Dispatch(BattleEnterCrazyMode));
        game.Shot($"{turn}-overtime", settleSeconds: 0.5);
        var (banner, hero) = (game.WaitForNode("rectCrazyModeBroadcast"), game.OwnHeroBounds());
        game.Expect(
            !GameDriver.BoundsOf(banner).Overlaps(hero),
            $"the overtime banner ({GameDriver.BoundsOf(banner)}) clear of the own hero ({hero}, {turn})"
        );

        game.Do(() => Events.Dispatch(CreateBattleStatistics));
        game.WaitForScreen(EViewType.ViewBattleStatistics);
        game.Shot($"{turn}-scoreboard");
        game.ExpectEqual(6, game.FindAll("battle_statistics_item").Count, "the scoreboard's rows");
        game.Tap("battle_statistics/btnClose");
        game.WaitForClose(EViewType.ViewBattleStatistics);
    }

    private static void CrowdTheOwnHero(GameDriver game, int self)
    {
        var mates = Mirror.GetTeamInfo(Mirror.GetSelfFactionType())?.HeroEntityInfo.Where(hero => hero.Eid != self);
        game.Do(() =>
        {
            Mirror.EntityScaleChange(new() { Eid = self, Scale = PowerBoonScale });
            var drawn = BattleRenderMgr.Instance.RenderCharMgr;
            var at = drawn.GetRenderChar(self)?.GetModelPosition() ?? default;
            foreach (var (mate, step) in (mates ?? []).Zip(MateSteps))
            {
                drawn.GetRenderChar(mate.Eid)?.SetPosition(at + step, immediate: true);
            }
        });
        // The bars follow in the next frame and glide to their stacked places.
        var (last, frames) = (Array.Empty<Rect>(), 0);
        game.WaitUntil(
            () =>
            {
                var rooms = UIMgr.Instance.GetView<ViewBattleHUD>()?.Rooms().ToArray() ?? [];
                var settled = frames++ > 1 && rooms.SequenceEqual(last);
                last = rooms;
                return settled;
            },
            "the bars to settle beside the own hero",
            2
        );
    }

    // Presses Invade without the crystals for it, while the cover stands beside the button, and waits out the refusal.
    private static void Refuse(GameDriver game, RectTransform cover, string shot)
    {
        game.Wait(0.5);
        game.Key(BattleKeys.Invade);
        var refusal = game.WaitForNode("scriptInvadeTextTips/bg");
        game.Shot(shot, settleSeconds: 0.3);
        var (box, over) = (GameDriver.BoundsOf(refusal), GameDriver.BoundsOf(cover));
        game.Expect(
            !box.Overlaps(over),
            $"the Invade button's refusal ({box}) clear of {cover.Name} ({over}) in {shot}"
        );
        game.WaitUntil(() => !refusal.SceneObject.ActiveInHierarchy, "the refusal to go", 3);
    }

    // Stands the panel's middle on the name, as the layout editor may, and asks that the name and the bubbles clear it.
    private static void StandOver(GameDriver game, RectTransform panel, RectTransform name, string shot)
    {
        var place = panel.Position;
        game.Do(() => panel.Position = name.TransformPoint(new(name.Rect.Center.X, name.Rect.Center.Y, 0)));
        game.Wait(0.5);
        game.Shot(shot);
        var box = GameDriver.BoundsOf(panel);
        foreach (
            var words in game.FindAll("selfHeroRect/playerName").Concat(game.FindAll("guide_hud_tips_item/content"))
        )
        {
            var covered = GameDriver.BoundsOf(words);
            game.Expect(!covered.Overlaps(box), $"{words.Name} ({covered}) clear of {panel.Name} ({box}) in {shot}");
        }
        game.Do(() => panel.Position = place);
    }

    private static int Option(GuideOptionType key) => Table.Instance.GetGuideOptionProp(key)?.Value ?? 0;

    private static Rect Inflate(Rect inner, float by) =>
        Rect.FromMinMax(inner.Min - new Vector2(by, by), inner.Max + new Vector2(by, by));
}
