/*
 * Feeds the battle scene by hand and checks what is drawn. A test puts entities into the mirror
 * through Create or dispatches battle events, steps frames with mStage.Run where time matters, and
 * then reads models, scene objects or event payloads back. SceneStage already holds the heroes
 * Self and Enemy; Create adds further entities under the one id Thing, so a test works with a
 * single extra entity. The field initialiser builds a fresh stage for each test, and Dispose tears
 * it down, which also checks for leftover event handlers.
 */
using Kelm.Data;
using RES;
using static Kelm.Client.Tests.SceneStage;

namespace Kelm.Client.Tests;

public sealed class BattleSceneTests : IDisposable
{
    private const int Thing = 50;

    private readonly SceneStage mStage = new();

    [Fact]
    public void Only_the_own_heros_replacement_model_takes_the_listener()
    {
        var status = Table.Instance.m_StatusEffectProp.First(entry => entry.Value.ReplaceModel > 0);
        // Kept as a transform, so the later checks follow the same listener from one parent to the
        // next.
        var listener = Assert.Single(Scene.FindAll<SoundListener>()).Transform;

        foreach (var eid in new[] { Self, Enemy })
        {
            Drawn(eid).AddStatusEffect(StatusEffectCategory.Normal, status.Key);
        }

        // The enemy's model is swapped as well, so the listener check below tells the two heroes
        // apart rather than passing because just one of them changed.
        Assert.Equal(status.Value.ReplaceModel, Drawn(Enemy).ModelId);
        Assert.Same(Drawn(Self).GetRenderModel()?.GetTransform(), listener.Parent);

        Drawn(Self).RemoveStatusEffect(StatusEffectCategory.Normal, status.Key);
        Assert.Equal(1, Drawn(Self).ModelId);
        Assert.Same(Drawn(Self).GetRenderModel()?.GetTransform(), listener.Parent);
    }

    [Fact]
    public void The_strongest_control_status_decides_the_animation()
    {
        (CharStatusType Status, bool IsOn, string Shown)[] steps =
        [
            (CharStatusType.BubbleTag, true, "float"),
            (CharStatusType.DizzinessTag, true, "float"),
            (CharStatusType.BubbleTag, false, "stun"),
            (CharStatusType.DizzinessTag, false, "idle"),
        ];
        // Each step builds on the last, so their order matters. With both statuses on, "float"
        // stays; taking BubbleTag away uncovers "stun", and taking DizzinessTag away leaves
        // "idle".
        foreach (var (status, isOn, shown) in steps)
        {
            EventMgr.Instance.Dispatch(
                isOn ? EEventType.BattleAddStatus : EEventType.BattleRemoveStatus,
                Enemy,
                (int)status
            );
            Assert.Equal(shown, Drawn(Enemy).GetRenderModel()?.PlayingAnimationName());
        }
    }

    [Fact]
    public void An_npc_killed_in_the_air_falls_lies_sinks_and_is_removed()
    {
        var row = Table.Instance.m_NpcProp.First(entry => entry.Value.DeathTime > 0);
        // The npc starts two units above the ground, which is why the first sampled height must be
        // 2.
        var npc = Create(
            GameEntityType.Npc,
            new()
            {
                PosY = 2,
                NpcInfo = new() { NpcId = row.Key, IsBorn = true },
            }
        );
        var model = Drawn(Thing).GetRenderModel();
        var heights = new List<float>();

        EventMgr.Instance.Dispatch(EEventType.BattleCharDead, npc, Thing);
        // Stops when the character is removed, or after 1000 samples, so a body that stays fails
        // the last check instead of hanging the test. Sampling before the step keeps the starting
        // height in the list.
        while (BattleRenderMgr.Instance.RenderCharMgr.GetRenderChar(Thing) is not null && heights.Count < 1000)
        {
            heights.Add(model?.GetPosition().Y ?? float.NaN);
            mStage.Run(0.01f);
        }

        Assert.Equal(heights.OrderDescending(), heights);
        // Samples at exactly 0 measure how long the body lies. A DeathTime of 1000 would call for
        // 30 of them, and about 28 to 32 would pass.
        Assert.Equal(row.Value.DeathTime * 0.03, heights.Count(height => height == 0), tolerance: 2);
        Assert.True(heights is [2, .., < 0] and { Count: < 1000 });
    }

    [Fact]
    public void A_crystal_whose_flight_is_long_still_lands()
    {
        var type = Table.Instance.m_CrystalProp.Keys.First();
        Create(
            GameEntityType.Crystal,
            new()
            {
                PosX = 4,
                CrystalInfo = new() { CrystalType = type, BornY = 20 },
            }
        );
        var events = new EventScope();
        var places = new List<Vector3>();
        events.On(EEventType.PlayPickupCrystalEffect, e => places.Add(Assert.IsType<Vector3>(e.object1)));

        // The first pickup comes 1.6 seconds into the flight and must find the crystal still above
        // 1. The second comes after 3.2 seconds and must find it at X 4 on the ground.
        for (var i = 0; i < 2; i++)
        {
            mStage.Run(1.6f);
            EventMgr.Instance.Dispatch(EEventType.PickupCrystal, Thing, Self);
        }
        // Once the entity is destroyed a pickup must report no place; the pattern below, with
        // exactly two elements, would fail on a third.
        Mirror.DestoryEntity(new() { Eid = Thing });
        EventMgr.Instance.Dispatch(EEventType.PickupCrystal, Thing, Self);
        // Unsubscribes before the assertion, so that a failed check does not leave the handler
        // behind.
        events.Clear();

        Assert.True(places is [{ Y: > 1 }, { X: 4, Y: 0 }], string.Join(' ', places));
    }

    [Fact]
    public void An_item_point_shows_what_the_own_side_last_saw_there()
    {
        var item = Table.Instance.m_BuffItemProp.Keys.First();
        // The scene has meshes of its own, so the checks compare with this count instead of with
        // zero.
        var before = Models();

        Create(GameEntityType.BuffItemCreator, new() { BuffItemCreatorInfo = new() { BuffItemId = item } });
        Assert.Equal(before, Models());
        See(true);
        Assert.True(Models() > before);
        See(false);
        // Destroyed while out of sight, the item must stay drawn. It goes when the point is seen
        // again, which brings the count back to the baseline.
        EventMgr.Instance.Dispatch(EEventType.BattleDestoryBuffItem, Thing);
        Assert.True(Models() > before);
        See(true);
        Assert.Equal(before, Models());

        static int Models() => Scene.FindAll<MeshRenderer>().Count;
        static void See(bool isSeen) =>
            EventMgr.Instance.Dispatch(EEventType.BattleBuffItemUpdateVisible, Thing, isSeen);
    }

    [Fact]
    public void The_picture_of_the_enemy_base_closes_after_its_delay_or_when_the_base_comes_into_view()
    {
        // X 98 lies in the other side's half, which starts at 80, far from the own hero at X 18.
        Create(
            GameEntityType.TeamBase,
            new()
            {
                PosX = 98,
                PosZ = 6,
                TeamBaseInfo = new() { FactionType = 1 },
            }
        );
        EventMgr.Instance.Dispatch(EEventType.SystemBattleTickStart);

        Assert.True(IsOnAfter(trigger: true, 3));
        Assert.True(IsOnAfter(trigger: false, 1));
        // The first closing request is 2.2 seconds old by now, since the call above already ran
        // one second of the delay.
        Assert.False(IsOnAfter(trigger: false, 1.2f));
        Assert.True(IsOnAfter(trigger: true, 0.1f));
        // Puts the own hero two units from the base. The picture must then close although the next
        // call still dispatches a trigger of true.
        Drawn(Self).SetPosition(new(98, 0, 8), immediate: true);
        Assert.False(IsOnAfter(trigger: true, 0.1f));

        bool IsOnAfter(bool trigger, float seconds)
        {
            EventMgr.Instance.Dispatch(EEventType.TriggerBattleTvShow, trigger);
            mStage.Run(seconds);
            return Scene.Find("battle_tv_cam") is not null;
        }
    }

    public void Dispose() => mStage.Dispose();

    /// <summary>
    /// Overwrites the id, type and scale of the given info, so callers fill in just the rest. The
    /// same object is returned because the death event needs it as its argument.
    /// </summary>
    private static EntityInfo Create(GameEntityType type, EntityInfo entity)
    {
        (entity.Eid, entity.Type, entity.Scale) = (Thing, (int)type, 1);
        Mirror.CreateEntity(new() { EntityInfo = entity });
        return entity;
    }
}
