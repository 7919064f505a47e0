/*
 * Animates the two kinds of flight over the gather panel, both built by Fly as straight moves of
 * FlightSeconds whose arrival callback gives back what the flight used. The event handlers in
 * OnInstall start them with a slot from FindSlot. Only one pick-up flight is kept at a time, in
 * mPickupFlight, while slot flights may overlap in mSlotFlights. Closing the view ends them
 * through ReleaseFlights, which completes them so that the callbacks still run.
 */
namespace Kelm.Game;

// A spark flies from an item that the player picks up to its slot, and a slot to where its monsters will appear.
public sealed partial class ViewBattleGather
{
    private const float FlightSeconds = 1;

    private readonly List<Tween> mSlotFlights = [];
    private Tween? mPickupFlight;

    private void GatherItemPickupSucess(int heroEid, int gatherItemEid, ScriptGatherItem? slot)
    {
        if (!Mirror.IsSelfHero(heroEid))
        {
            return;
        }

        // Ends the previous flight first, so that its callback releases its effect and restores
        // its slot before this one hides a slot, which may be the same.
        mPickupFlight?.Complete();
        if (Mirror.GetEntityInfo(gatherItemEid) is not { } item)
        {
            SLogger.ErrorFormat("gatherItemEntityInfo == null, eid:{0}", gatherItemEid);
            return;
        }
        if (slot is null || CreateFlyEffect(mScript.Rect) is not { } effect || effect.GetTransform() is not { } spark)
        {
            return;
        }

        UIUtils.WorldToCurcedTooWorldPointInRectangle(
            item.WorldPosition,
            mScript.Rect,
            CameraBehaviour.Instance?.Camera,
            UIMgr.Instance.GetUICamera(),
            out var start
        );
        spark.Position = start;
        // Hidden by scale until the spark lands; ScriptGatherItem.Show sets only active states, so
        // a state change during the flight does not undo this.
        slot.rectCheck.LocalScale = Vector3.Zero;
        mPickupFlight = Fly(spark, slot.Rect.Position, () =>
        {
            slot.rectCheck.LocalScale = Vector3.One;
            effect.Release();
        });
    }

    private void PlayFlyGatherItem(ScriptGatherItem? slot, int refreshPointId, FactionType monsterFaction)
    {
        if (slot is null)
        {
            return;
        }

        if (UIMgr.Instance.GetView(EViewType.ViewBattleMap) is not ViewBattleMap map)
        {
            SLogger.Error("viewBattleMap == null");
            return;
        }
        var target = map.GetNpcCreatorItemPos(refreshPointId, monsterFaction);
        // A zero position counts as no place found on the map, so the flight is dropped before
        // anything is copied.
        if (target == Vector3.Zero)
        {
            SLogger.ErrorFormat(
                "targetPos is (0,0,0), PointId:{0}, FactionType:{1}, LevelId:{2}",
                refreshPointId,
                monsterFaction,
                Mirror.GetBattleData()?.LevelId
            );
            return;
        }
        // A copy flies, so the slot itself keeps its place in the panel.
        var copy = slot.SceneObject.Instantiate(mScript.Rect);
        copy.Transform.Position = slot.Rect.Position;
        var effect = CreateFlyEffect(copy.Transform);
        // Finished flights are cleared out here, which keeps the list from growing over a long
        // event.
        mSlotFlights.RemoveAll(flight => !flight.IsActive);
        mSlotFlights.Add(Fly(copy.Transform, target, () =>
            {
                effect?.Release();
                copy.Destroy();
            }));
    }

    private static Tween Fly(Transform flyer, Vector3 target, Action arrived) =>
        flyer.TweenPosition(target, FlightSeconds).SetEase(Ease.Linear).OnComplete(arrived);

    /// <summary>
    /// Logs and returns null when no effect is to be had. The pick-up flight then gives up, while a
    /// slot's copy flies on without a spark.
    /// </summary>
    private UIEffect? CreateFlyEffect(Transform parent)
    {
        var effect = GetUIEffect(EUIEffectType.GatherItemFlyEffect);
        if (effect is null)
        {
            SLogger.ErrorFormat("flyEffect == null, EUIEffectType:{0}", EUIEffectType.GatherItemFlyEffect);
        }

        HudUtils.Show(HudUtils.Mount(effect, this, parent, childLayer: 1));
        return effect;
    }

    // Arriving is what gives a flight's effect and copy back.
    private void ReleaseFlights()
    {
        mPickupFlight?.Complete();
        mSlotFlights.ForEach(flight => flight.Complete());
        mSlotFlights.Clear();
    }
}
