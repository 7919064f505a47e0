namespace Kelm.Game;

/// <summary>Floats a number over every hit and heal that the player's hero, or a summon of it, gives or takes.</summary>
public sealed class ViewBattleFlyTips : ViewBase<ScriptViewBase>
{
    // How far a number's clips carry it from where it starts, and half of what its largest form covers, in units: the
    // leap goes 120 aside and 64 up, and four digits with a mark beside them, at the nearly double size that a large
    // number pops to, are some 300 wide and 110 high.
    private const float LeapAside = 120;
    private const float LeapUp = 64;
    private const float HalfWidth = 150;
    private const float HalfHeight = 60;

    // Units between a number's flight and the own hero's bar.
    private const float BarGap = 8;

    private readonly List<BattleFlyTipsDamageItem> mItems = [];
    private readonly Stack<BattleFlyTipsDamageItem> mPool = [];

    private static BattleSystem Mirror => BattleSystem.Instance;

    public override void OnInstall()
    {
        (mLayerType, mMoldType, mSecondViewBGType) = (EViewLayerType.Low, EViewMoldType.Second, ESecondViewBGType.None);
        (mUpdateEnable, mAsyncLoadEnable) = (true, false);
        OpensOn(EEventType.CreateBattleFlyTips, EEventType.CloseBattleFlyTips);
        Shows(EEventType.BattleAddDamage, CatchUp.Live(OnAddDamage));
    }

    public override void Update()
    {
        for (var i = mItems.Count - 1; i >= 0; i--)
        {
            if (!mItems[i].IsExpired)
            {
                continue;
            }

            Recycle(mItems[i]);
            mItems.RemoveAt(i);
        }
    }

    protected override void OnCloseData()
    {
        mItems.ReleaseAll();
        mPool.Clear();
    }

    private static bool IsOwn(EntityInfo entity) =>
        (GameEntityType)entity.Type switch
        {
            GameEntityType.Hero => Mirror.IsSelfHero(entity.Eid),
            GameEntityType.Npc => entity.NpcInfo is { } npc && Mirror.IsSelfHero(npc.OwnerEid),
            _ => false,
        };

    private static Vector3 CenterOf(EntityInfo entity)
    {
        var feet = BattleRenderMgr.Instance.RenderCharMgr.GetRenderChar(entity.Eid)?.GetModelPosition()
            ?? entity.WorldPosition;
        return UIUtils.GetWorldPosWithMountType(entity, CharMountType.Center, feet);
    }

    private static Vector2 GetRandomPos(bool isHeal)
    {
        return isHeal
            ? new(UpTo(GlobalType.HealRandomPosX), UpTo(GlobalType.HealRandomPosY))
            : new(UpTo(GlobalType.DamageRandomPosX), UpTo(GlobalType.DamageRandomPosY));

        static float UpTo(GlobalType limit) => System.Random.Shared.NextSingle() * Table.Instance.GetGlobalInt(limit);
    }

    private static ERestraintType GetRestraintType(int restraintValue) =>
        restraintValue switch
        {
            > 0 => ERestraintType.Restraint,
            < 0 => ERestraintType.BeRestrained,
            _ => ERestraintType.None,
        };

    private void OnAddDamage(CoreEvent e)
    {
        if (e.int3 == 0)
        {
            return;
        }

        if (Mirror.GetEntityInfo(e.int1) is not { } source)
        {
            SLogger.ErrorFormat("BattleAddDamage:trigger_entity_info is null.trigger_eid:{0}", e.int1);
        }
        else if (Mirror.GetEntityInfo(e.int2) is not { } target)
        {
            SLogger.ErrorFormat("BattleAddDamage:target_entity_info is null.target_eid:{0}", e.int2);
        }
        else if (IsOwn(source) || IsOwn(target))
        {
            var (center, isHeal) = (CenterOf(target), e.int4 == (int)DamageType.Heal);
            AddDamageItem(
                new(
                    Math.Abs(e.int3),
                    isHeal,
                    IsCrite: e.bool1 && !isHeal,
                    GetRestraintType(e.int5),
                    IsSelfHit: IsOwn(target),
                    IsLeftToward: CenterOf(source).X > center.X
                ),
                center
            );
        }
    }

    private void AddDamageItem(in FlyTip tip, Vector3 worldPosition)
    {
        var item = mPool.TryPop(out var free) ? free : new();
        if (!item.InitScript(this, tip.ItemType, mScript.Rect))
        {
            Recycle(item);
            return;
        }
        UIUtils.WorldToCurcedToLocalPointInRectangle(
            worldPosition,
            mScript.Rect,
            CameraBehaviour.Instance?.Camera,
            UIMgr.Instance.GetUICamera(),
            out var position
        );
        item.Show(tip, ClearOfOwnBar(position + GetRandomPos(tip.IsHeal), tip.IsLeftToward));
        mItems.Add(item);
    }

    /// <summary>
    /// Keeps the numbers in flight clear of the own hero's bar where it stands now: the bar follows its owner, the
    /// camera and the bars it makes room for after a number has started, and would come down over a number placed under
    /// it. A number moves the least way out of the bar's reach, which for one under it is down.
    /// </summary>
    public void MakeRoomForOwnBar()
    {
        if (!IsShowing() || OwnBar() is not { } bar)
        {
            return;
        }

        foreach (var item in mItems)
        {
            var start = item.Start;
            var (left, right, bottom, top) = Flight(start, item.IsLeftToward);
            if (!Crosses(bar, left, right, bottom, top))
            {
                continue;
            }

            var (down, up) = (bar.YMin - BarGap - top, bar.YMax + BarGap - bottom);
            item.Start = start with { Y = start.Y + (-down < up ? down : up) };
        }
    }

    // The own hero's name and health are what the player reads in a fight: a number whose leap would cross them starts
    // lower, so that it rises from the body and stays under the bar.
    private Vector2 ClearOfOwnBar(Vector2 start, bool isLeftToward)
    {
        if (OwnBar() is not { } bar)
        {
            return start;
        }

        var (left, right, bottom, top) = Flight(start, isLeftToward);
        var under = bar.YMin - BarGap - LeapUp - HalfHeight;
        return Crosses(bar, left, right, bottom, top) ? start with { Y = under } : start;
    }

    private Rect? OwnBar() =>
        UIMgr.Instance.GetView(EViewType.ViewBattleHUD) is ViewBattleHUD hud
            ? hud.RoomIn(Mirror.GetSelfHeroEid(), mScript.Rect)
            : null;

    // What a number covers on its whole leap from where it starts, at its largest.
    private static (float Left, float Right, float Bottom, float Top) Flight(Vector2 start, bool isLeftToward)
    {
        var (left, right) = isLeftToward
            ? (start.X - LeapAside - HalfWidth, start.X + HalfWidth)
            : (start.X - HalfWidth, start.X + LeapAside + HalfWidth);
        return (left, right, start.Y - HalfHeight, start.Y + LeapUp + HalfHeight);
    }

    private static bool Crosses(Rect bar, float left, float right, float bottom, float top) =>
        right > bar.XMin - BarGap && left < bar.XMax + BarGap && top > bar.YMin - BarGap && bottom < bar.YMax + BarGap;

    private void Recycle(BattleFlyTipsDamageItem item)
    {
        item.Release();
        mPool.Push(item);
    }
}
