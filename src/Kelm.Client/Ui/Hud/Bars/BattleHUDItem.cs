namespace Kelm.Game;

/// <summary>The bar over one entity. It holds a template only while its rule says that it is to be seen.</summary>
public abstract class BattleHUDItem(BattleHUDSetup setup) : ItemBase<ScriptBattleHUDItem>
{
    private Vector3 mWorldPos = setup.Entity.WorldPosition;
    private RendererViewStatus mViewStatus = BattleSystem.Instance.GetEntityViewStateBySelfFaction(setup.Entity);
    private bool mPosChange;
    private Vector2 mPlace;
    private Vector2 mFeet;
    private float mLift;
    private float mShift;
    private int mHealth;
    private int mHealthChangeTimeStamp;

    protected static BattleSystem Mirror => BattleSystem.Instance;

    protected EntityInfo Entity => setup.Entity;

    /// <summary>The bar in the colour of the entity's side.</summary>
    protected abstract BattleHUDSlider? HealthBar { get; }

    /// <summary>
    /// What the bar covers around the point over its owner, in its container's units, for the kinds whose bars
    /// make room for each other; none for the rest.
    /// </summary>
    public virtual HudStackBox? StackBox => null;

    /// <summary>The bar of the player's own hero, which the others make room for.</summary>
    public bool IsOwnHero => Mirror.IsSelfHero(Entity.Eid);

    /// <summary>Where the bar stands before it makes room for others.</summary>
    public Vector2 Place => mPlace;

    /// <summary>
    /// The bar found no place between the panels and the other bars, none of which could make room for it, and lies on
    /// one of them.
    /// </summary>
    public bool IsSqueezed { get; internal set; }

    /// <summary>How far the bar stands above <see cref="Place"/> to keep clear of another.</summary>
    public float Lift => mLift;

    /// <summary>Where the bar stands across: beside <see cref="Place"/> by what it moves in from the screen's side.</summary>
    public float X => mPlace.X + mShift;

    /// <summary>What a shown bar of a hero or a boss covers now, in its container's units; none for the rest.</summary>
    public Rect? Covers =>
        IsShown && StackBox is { } box
            ? Rect.FromMinMax(
                new(X + box.Left, mPlace.Y + mLift + box.Bottom),
                new(X + box.Right, mPlace.Y + mLift + box.Top)
            )
            : null;

    /// <summary>
    /// What the unit and its shown bar cover now, from its feet to the top of what the bar draws, name and badges too, in
    /// its container's units.
    /// </summary>
    public Rect? Body
    {
        get
        {
            if (Covers is not { } bar)
            {
                return null;
            }

            var (min, max) = (
                new Vector2(Math.Min(bar.XMin, mFeet.X - bar.Width / 2), Math.Min(bar.YMin, mFeet.Y)),
                new Vector2(Math.Max(bar.XMax, mFeet.X + bar.Width / 2), bar.YMax)
            );
            foreach (var graphic in mScript.Rect.GetComponentsInChildren<Graphic>())
            {
                if (graphic.Enabled && graphic.Transform is RectTransform drawn && drawn.Rect.Width > 0)
                {
                    var box = drawn.GetBoundsIn(setup.Parent);
                    (min, max) = (Vector2.Min(min, box.Min), Vector2.Max(max, box.Max));
                }
            }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The space of its place and its boxes.</summary>
    public RectTransform Container => setup.Parent;

    /// <summary>The bar is on screen, where another can cover it.</summary>
    public bool IsShown => IsBound && mViewStatus != RendererViewStatus.Hide;

    private (int Current, int Max, int Shield) Health =>
        Entity switch
        {
            { HeroInfo: { } hero } => (hero.CurHealth, hero.MaxHealth, hero.Shield),
            { NpcInfo: { } npc } => (npc.CurHealth, npc.MaxHealth, npc.Shield),
            _ => default,
        };

    public void Init()
    {
        if (setup.ShowType == HUDShowType.Persist)
        {
            Bind();
        }
    }

    public void SetWorldPositionLogic(Vector3 position)
    {
        mPosChange |= position != mWorldPos;
        mWorldPos = position;
    }

    public void UpdateHealth()
    {
        var (current, max, _) = Health;
        if (setup.ShowType == HUDShowType.HealthChange && current != mHealth)
        {
            (mHealth, mHealthChangeTimeStamp) = (current, Mirror.BattleTime);
            Bind();
        }
        else if (setup.ShowType == HUDShowType.NotFullHealth)
        {
            if (current != max)
            {
                Bind();
            }
            else
            {
                Release();
            }
        }
        if (IsBound)
        {
            DrawHealth();
        }
    }

    public void UpdateViewStatus(RendererViewStatus status)
    {
        // Even one who stood still while hidden is elsewhere on the screen if the camera has moved.
        (mViewStatus, mPosChange) = (status, true);
        if (!IsBound)
        {
            return;
        }

        UIUtils.SetActive(mScript.content, status != RendererViewStatus.Hide);
        OnUpdatePosition();
    }

    public virtual void Update(bool isCameraPosChange)
    {
        if (!IsBound)
        {
            return;
        }

        if (mPosChange || isCameraPosChange)
        {
            OnUpdatePosition();
        }

        if (
            setup.ShowType == HUDShowType.HealthChange
            && Mirror.BattleTime - mHealthChangeTimeStamp >= Table.Instance.GetGlobalInt(GlobalType.HudStayTime)
        )
        {
            Release();
        }
    }

    public void SetDebugInfoEnable(bool isEnable)
    {
        if (!IsBound)
        {
            return;
        }

        UIUtils.SetActive(mScript.debugInfo, isEnable);
        if (isEnable)
        {
            mScript.debugInfo.Value = $"eid: {Entity.Eid}";
        }
    }

    /// <summary>Moves the bar up towards its lift, at a pace that lets the eye follow it.</summary>
    public void MoveLift(float lift, float maxStep)
    {
        var next = Math.Abs(lift - mLift) <= maxStep ? lift : mLift + Math.Sign(lift - mLift) * maxStep;
        if (next == mLift)
        {
            return;
        }

        mLift = next;
        if (IsBound)
        {
            mScript.Rect.AnchoredPosition = Standing;
        }
    }

    /// <summary>
    /// Moves the bar in from a side of the screen, between the given edges in its container's units, while the point
    /// over its owner is on the screen or past the edge by no more than the bar reaches out to that side, so that the
    /// name is read whole while the owner still shows; further out it goes with its owner.
    /// </summary>
    public void KeepWithin(float left, float right)
    {
        var box = StackBox.GetValueOrDefault();
        var shift =
            Math.Clamp(left - (mPlace.X + box.Left), 0, Math.Max(0, -2 * box.Left))
            - Math.Clamp(mPlace.X + box.Right - right, 0, Math.Max(0, 2 * box.Right));
        if (shift == mShift || float.IsNaN(shift))
        {
            return;
        }

        mShift = shift;
        if (IsBound)
        {
            mScript.Rect.AnchoredPosition = Standing;
        }
    }

    protected override void OnBind()
    {
        SetDebugInfoEnable(DebugGMSystem.Instance.GetHUDDebugInfoEnable());
        UpdateViewStatus(mViewStatus);
        DrawHealth();
    }

    protected void SetNpcIcon(Image image, int npcId)
    {
        if (Table.Instance.GetNpcProp(npcId) is { } prop)
        {
            SetSprite(image, UIUtils.GetNpcCircleIcon(prop.IconCircle));
        }
        else
        {
            SLogger.ErrorFormat("npcProp == null， npcId:{0}", npcId);
        }
    }

    private void Bind()
    {
        if (!IsBound && !InitScript(setup.View, setup.ItemType, setup.Parent))
        {
            Release();
        }
    }

    // A shield that reaches beyond full health squeezes the whole bar.
    private void DrawHealth()
    {
        var (current, max, shield) = Health;
        var whole = Math.Max(max, current + shield);
        HealthBar?.UpdatePercent(HudUtils.Fraction(current, whole));
        mScript.imageShield?.UpdatePercent(HudUtils.Fraction(current + shield, whole));
        mScript.healthText?.Value = HudUtils.Points(current);
    }

    private Vector2 Standing => mPlace + new Vector2(mShift, mLift);

    private void OnUpdatePosition()
    {
        if (mViewStatus == RendererViewStatus.Hide)
        {
            return;
        }

        var top = UIUtils.GetWorldPosWithMountType(Entity, CharMountType.Top, mWorldPos);
        UIUtils.WorldToCurcedToLocalPointInRectangle(
            top,
            setup.Parent,
            CameraBehaviour.Instance?.Camera,
            UIMgr.Instance.GetUICamera(),
            out var position
        );
        UIUtils.WorldToCurcedToLocalPointInRectangle(
            mWorldPos,
            setup.Parent,
            CameraBehaviour.Instance?.Camera,
            UIMgr.Instance.GetUICamera(),
            out var feet
        );
        (mPlace, mFeet, mPosChange) = (position, feet, false);
        mScript.Rect.AnchoredPosition = Standing;
    }
}
