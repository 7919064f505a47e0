using static Kelm.Game.EEventType;

namespace Kelm.Game;

/// <summary>Keeps a bar over every hero, over the NPCs whose row asks for one, and over the gather items.</summary>
public sealed class ViewBattleHUD : ViewBase<ScriptBattleHUD>
{
    private readonly Dictionary<int, BattleHUDItem> mItemDic = [];
    private readonly HudStacking mStacking = new();
    private readonly List<Rect> mPanels = [];
    private readonly List<Rect> mBanners = [];
    private bool mCameraPosChange;

    private static BattleSystem Mirror => BattleSystem.Instance;

    public override void OnInstall()
    {
        (mLayerType, mMoldType, mSecondViewBGType) = (EViewLayerType.Low, EViewMoldType.Second, ESecondViewBGType.None);
        (mLateUpdateEnable, mAsyncLoadEnable) = (true, false);
        OpensOn(CreateBattleHUD, CloseBattleHUD);
        Shows(SetBattleHUDEnable, e => SetActive(e.bool1));
        Shows(SetBattleHUDDebugInfoEnable, e => SetDebugInfoEnable(e.bool1));
        Shows(BattleCameraChange, _ => mCameraPosChange = true);
        Shows(UpdateScreenOrientation, _ => mCameraPosChange = true);
        Shows(UpdateRenderCharPostion, e => Find(e.int1)?.SetWorldPositionLogic(new(e.float1, e.float2, e.float3)));

        Shows(BattleCreateChar, e => AddItem(e.int1, e.object1 as EntityInfo));
        Shows(BattleCreateGatherItem, e => AddItem(e.int1, e.object1 as EntityInfo));
        Shows(BattleCharRevive, e => AddItem(e.int1, Mirror.GetEntityInfo(e.int1)));
        Shows(BattleCharDead, RemoveItem);
        Shows(BattleDestoryChar, RemoveItem);
        Shows(BattleDestoryGatherItem, RemoveItem);

        Shows(BattleCharHealthChange, UpdateHealth);
        Shows(BattleCharMaxHealthChange, UpdateHealth);
        Shows(BattleCharShieldChange, UpdateHealth);
        Shows(BattleCharUpdateViewState, e => Find(e.int1)?.UpdateViewStatus((RendererViewStatus)e.int2));
        Shows(BattleHeroExpChange, e => (Find(e.int1) as BattleHUDHeroItem)?.UpdateHeroLevelAndExp(e.int2, e.int3));
        Shows(BattleTrainLevelUp, e => (Find(e.int1) as BattleTrainHUDItem)?.UpdateBossIcon());
        Shows(BattleGatherItemPickupStart, e => (Find(e.int1) as BattleHUDHeroItem)?.GatherItemPickupStart());
        Shows(BattleGatherItemPickupBreak, e => (Find(e.int1) as BattleHUDHeroItem)?.GatherItemPickupBreak());
    }

    /// <summary>How far an entity's bar stands above its place to make room for others; 0 without a bar.</summary>
    public float BarLiftOf(int eid) => Find(eid)?.Lift ?? 0;

    /// <summary>What the entity's bar covers now, in the screen's units, for a shown bar of a hero or boss.</summary>
    public Rect? RoomOf(int eid) => Find(eid)?.Covers;

    /// <summary>
    /// What a hero or boss with a shown bar covers now, its model and its bar, from its feet to the top of its name, in
    /// the screen's units.
    /// </summary>
    public Rect? BodyOf(int eid)
    {
        if (Find(eid) is not { Body: { } body } item)
        {
            return null;
        }

        var model = BattleRenderMgr.Instance.RenderCharMgr.GetRenderChar(eid)?.GetRenderModel()?.GetSceneObject();
        var camera = CameraBehaviour.Instance?.Camera;
        if (model is null || camera is null)
        {
            return body;
        }

        var (min, max) = (body.Min, body.Max);
        foreach (var part in model.Transform.GetComponentsInChildren<MeshRenderer>())
        {
            if (
                !part.IsActiveAndEnabled
                || part.Mesh is not { } mesh
                || part.GetComponentInParent<EffectScript>() is not null
            )
            {
                continue;
            }

            var (low, high) = mesh.Bounds;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3(
                    (corner & 1) == 0 ? low.X : high.X,
                    (corner & 2) == 0 ? low.Y : high.Y,
                    (corner & 4) == 0 ? low.Z : high.Z
                );
                UIUtils.WorldToCurcedToLocalPointInRectangle(
                    part.Transform.TransformPoint(local),
                    item.Container,
                    camera,
                    UIMgr.Instance.GetUICamera(),
                    out var point
                );
                (min, max) = (Vector2.Min(min, point), Vector2.Max(max, point));
            }
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>What the entity's shown bar covers now, as <see cref="RoomOf"/>, in another screen's space.</summary>
    public Rect? RoomIn(int eid, Transform space)
    {
        if (Find(eid) is not { Covers: { } room } item)
        {
            return null;
        }

        var (a, b) = (
            space.InverseTransformPoint(item.Container.TransformPoint(new Vector3(room.XMin, room.YMin, 0))),
            space.InverseTransformPoint(item.Container.TransformPoint(new Vector3(room.XMax, room.YMax, 0)))
        );
        return Rect.FromMinMax(
            new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y)),
            new(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y))
        );
    }

    /// <summary>
    /// The template of each shown bar of a hero or boss, with the point over its owner that it hangs on, on the screen
    /// (a bar whose owner has gone past the screen's side goes out with it), and whether it found no room among the
    /// panels and the other bars.
    /// </summary>
    public IEnumerable<(RectTransform Bar, Vector2 Owner, bool IsSqueezed)> Owners() =>
        mItemDic
            .Values.Where(item => item.Covers is not null)
            .Select(item => (item.GetRect(), item.Container.LocalToScreenPoint(item.Place), item.IsSqueezed));

    /// <summary>What the shown bars of heroes and bosses cover now, in the screen's units.</summary>
    public IEnumerable<Rect> Rooms() => mItemDic.Values.Select(item => item.Covers).OfType<Rect>();

    public override void LateUpdate()
    {
        foreach (var item in mItemDic.Values)
        {
            item.Update(mCameraPosChange);
        }

        mCameraPosChange = false;
        var space = mScript.selfHeroRect;
        mPanels.Clear();
        NoticeBoxes.AddControls(mPanels, space);
        mBanners.Clear();
        NoticeBoxes.AddBroadcasts(mBanners, space);
        mStacking.Stack(mItemDic.Values, mPanels, mBanners, space.Rect, HudStacking.LiftSpeed * Time.UnscaledDelta);
        // The numbers in flight move out of the way of the own hero's bar once it stands where this frame puts it.
        (UIMgr.Instance.GetView(EViewType.ViewBattleFlyTips) as ViewBattleFlyTips)?.MakeRoomForOwnBar();
    }

    protected override void OnCloseData()
    {
        foreach (var item in mItemDic.Values)
        {
            item.Release();
        }

        mItemDic.Clear();
    }

    private BattleHUDItem? Find(int eid) => mItemDic.GetValueOrDefault(eid);

    private void UpdateHealth(CoreEvent e) => Find(e.int1)?.UpdateHealth();

    private void RemoveItem(CoreEvent e)
    {
        if (mItemDic.Remove(e.int1, out var item))
        {
            item.Release();
        }
    }

    private void SetDebugInfoEnable(bool isEnable)
    {
        foreach (var item in mItemDic.Values)
        {
            item.SetDebugInfoEnable(isEnable);
        }
    }

    private void AddItem(int eid, EntityInfo? entity)
    {
        if (entity is null)
        {
            return;
        }

        if (mItemDic.ContainsKey(eid))
        {
            SLogger.ErrorFormat("battle_hud_already_exist, eid:{0}", eid);
            return;
        }
        var item = (GameEntityType)entity.Type switch
        {
            GameEntityType.Hero when entity.HeroInfo is not null => new BattleHUDHeroItem(
                new(this, entity, HeroLayer(entity), ESubItemType.BattleHUDHeroItem)
            ),
            GameEntityType.GatherItem => new BattleHUDGatherItem(
                new(this, entity, mScript.monsterRect, ESubItemType.BattleHUDGatherItem)
            ),
            GameEntityType.Npc => CreateNpcItem(entity),
            _ => null,
        };
        if (item is null)
        {
            return;
        }

        item.Init();
        mItemDic.Add(eid, item);
    }

    private RectTransform HeroLayer(EntityInfo hero) =>
        Mirror.IsSelfHero(hero.Eid) ? mScript.selfHeroRect
        : Mirror.IsSameFaction(hero.HeroInfo.FactionType) ? mScript.teamerHeroRect
        : mScript.enemyHeroRect;

    private BattleHUDItem? CreateNpcItem(EntityInfo entity)
    {
        if (entity.NpcInfo is not { } npc)
        {
            return Refuse("entityInfo.NpcInfo is null. eid:{0}", entity.Eid);
        }

        if (Table.Instance.GetNpcProp(npc.NpcId) is not { } prop)
        {
            return Refuse("npcProp is null.npc_id:{0}", npc.NpcId);
        }

        if (prop.HudShowType == HUDShowType.None)
        {
            return null;
        }

        return prop.NpcShowType switch
        {
            NpcShowType.MonsterA => new BattleHUDNpcItem(On(mScript.monsterRect, ESubItemType.BattleHUDMonsterAItem)),
            NpcShowType.MonsterB => new BattleHUDNpcItem(On(mScript.monsterRect, ESubItemType.BattleHUDMonsterBItem)),
            NpcShowType.BossA or NpcShowType.BossB => new BattleHUDBossItem(
                On(mScript.bossRect, ESubItemType.BattleHUDBossItem)
            ),
            NpcShowType.SummonTower => new BattleHUDTowerItem(
                On(mScript.towerRect, ESubItemType.BattleHUDTowerItem),
                prop.LiveTime
            ),
            NpcShowType.BossGhost => new BattleHUDBossGhostItem(
                On(mScript.monsterRect, ESubItemType.BattleHUDBossGhostItem)
            ),
            NpcShowType.Train => new BattleTrainHUDItem(On(mScript.monsterRect, ESubItemType.BattleTrainItem)),
            _ => Refuse("HUD not support, NpcShowType:{0}", prop.NpcShowType),
        };

        BattleHUDSetup On(RectTransform layer, ESubItemType type) => new(this, entity, layer, type, prop.HudShowType);

        static BattleHUDItem? Refuse(string format, object value)
        {
            SLogger.ErrorFormat(format, value);
            return null;
        }
    }
}
