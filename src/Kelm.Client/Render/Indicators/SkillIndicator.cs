namespace Kelm.Game;

/// <summary>A shape on the ground that follows the own hero while a skill is aimed.</summary>
public abstract class SkillIndicator(ESkillIndicatorType type, FixedResKeyType resKey)
{
    public const string ColorRed = "#ff5b63";
    public const string ColorBlue = "#2495ff";

    private string mRes = "";
    private SceneObject? mObj;
    private bool mEnable;
    private int mFollowTargetEid;

    public ESkillIndicatorType IndicatorType { get; } = type;
    public Vector3 HeroWorldPosition { get; private set; }

    /// <summary>The skill's reach in world units.</summary>
    public float Range { get; protected set; }

    protected Transform? Root => mObj.OrNull()?.Transform;

    public virtual bool Init()
    {
        if (Table.Instance.GetFixedResProp(resKey)?.Res is not { Length: > 0 } res)
        {
            return false;
        }

        (mRes, mObj) = (res, PrefabPoolMgr.Instance.GetObject(res));
        if (mObj is null || !Bind(mObj))
        {
            return false;
        }

        mObj.Transform.SetParent(Main.Instance?.Transform, keepWorld: false);
        mObj.Transform.ResetLocal();
        return true;
    }

    public virtual void Release()
    {
        SetFollowTarget(0);
        if (mObj is null)
        {
            return;
        }

        PrefabPoolMgr.Instance.ReturnObject(mRes, mObj);
        PrefabPoolMgr.Instance.ReleasePool(mRes);
        mObj = null;
    }

    /// <summary>Takes its sizes from a sub-skill's select parameters; false, and unchanged, when they are too few.</summary>
    public abstract bool UpdatePara(IReadOnlyList<int> parameters);

    /// <summary>Paints it red while letting go would cancel the skill.</summary>
    public abstract void SetCancel(bool isCancel);

    /// <summary>Aims it: the stick's (x, y) is the ground's (x, z).</summary>
    public virtual void SetVector(Vector2 vector) { }

    public virtual void SetPosition(Vector3 position) { }

    /// <summary>The point aimed at; for the kinds that have none, the hero's place.</summary>
    public virtual Vector3 GetPostion() => HeroWorldPosition;

    public virtual void SetEnable(bool enable)
    {
        mEnable = enable;
        mObj.OrNull()?.SetActive(enable);
        if (enable)
        {
            UpdateHeroWorldPosition();
        }
    }

    public void SetFollowTarget(int eid)
    {
        var scene = BattleRenderMgr.Instance;
        if (eid == mFollowTargetEid)
        {
            if (
                eid != 0
                && BattleSystem.Instance.GetEntityInfo(eid) is { } entity
                && scene.RenderCharMgr.GetRenderChar(eid) is { } hero
            )
            {
                HeroWorldPosition = UIUtils.GetWorldPosWithMountType(
                    entity,
                    CharMountType.Bottom,
                    hero.GetModelPosition()
                );
            }

            return;
        }
        if (mFollowTargetEid != 0)
        {
            scene.UnregisterTargetPosChangeEvent(mFollowTargetEid, OnRenderCharPosChange);
        }

        mFollowTargetEid = eid;
        if (eid == 0)
        {
            return;
        }

        scene.RegisterTargetPosChangeEvent(eid, OnRenderCharPosChange, out var position);
        HeroWorldPosition = position;
    }

    public void OnRenderCharPosChange(int eid, Vector3 position)
    {
        if (eid != mFollowTargetEid)
        {
            return;
        }

        HeroWorldPosition = position;
        if (mEnable)
        {
            UpdateHeroWorldPosition();
        }
    }

    /// <summary>Select parameters are hundredths, of a unit or of a degree.</summary>
    protected static float Units(int parameter) => parameter * 0.01f;

    protected static bool HasParameters(IReadOnlyList<int> parameters, int needed, string error)
    {
        if (parameters.Count < needed)
        {
            SLogger.ErrorFormat(error, parameters.Count);
        }

        return parameters.Count >= needed;
    }

    /// <summary>Circles lie in their element's x-y plane.</summary>
    protected static void SetRadius(Transform? circle, float radius) =>
        circle?.LocalScale = new(2 * radius, 2 * radius, 1);

    protected static void Paint(bool isCancel, params ReadOnlySpan<MeshRenderer?> meshes)
    {
        var color = UIUtils.String2Color(isCancel ? ColorRed : ColorBlue);
        foreach (var mesh in meshes)
        {
            mesh?.Material?.Color = color;
        }
    }

    /// <summary>Keeps the instance's binding; false when it has none of this kind's class.</summary>
    protected abstract bool Bind(SceneObject instance);

    protected virtual void UpdateHeroWorldPosition() => Root?.Position = HeroWorldPosition;
}
