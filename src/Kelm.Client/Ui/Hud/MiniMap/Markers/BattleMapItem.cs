namespace Kelm.Game;

/// <summary>The marker of one entity. It only stores where the entity is; the mini-map places it every few frames.</summary>
public abstract class BattleMapItem(ViewBattleMap map, EntityInfo entity, ESubItemType itemType) : ItemBase<ScriptBase>
{
    private RectTransform? mLeftRect;
    private RectTransform? mRightRect;
    private RendererViewStatus mViewStatus;
    private bool mIsAlive = true;

    public Vector3 WorldPosition { get; set; } = entity.WorldPosition;

    /// <summary>The direction in which the entity faces.</summary>
    public Vector3 WorldRotation { get; set; } = new(entity.RotX, entity.RotY, entity.RotZ);

    protected EntityInfo Entity => entity;

    /// <summary>Takes a template, given the marker's layer in each panel.</summary>
    public bool Init(RectTransform leftRect, RectTransform rightRect)
    {
        (mLeftRect, mRightRect) = (leftRect, rightRect);
        if (!InitScript(map, itemType, leftRect))
        {
            Release();
        }

        return IsBound;
    }

    /// <summary>A marker that is hidden or dead keeps its last place.</summary>
    public bool IsEnableUpdateParentAndTransform() => mIsAlive && mViewStatus != RendererViewStatus.Hide;

    public virtual void Place(bool isLeft, Vector2 position)
    {
        var (rect, parent) = (GetRect(), isLeft ? mLeftRect : mRightRect);
        if (rect.Parent != parent)
        {
            rect.SetParent(parent, keepWorld: false);
        }

        rect.AnchoredPosition = position;
    }

    public virtual void UpdateHealth() { }

    public void UpdateViewStatus(RendererViewStatus status)
    {
        mViewStatus = status;
        SetVisible(status != RendererViewStatus.Hide);
        if (status == RendererViewStatus.Expose)
        {
            map.UpdateItemParentAndTransform(this);
        }
    }

    public virtual void UpdateLiveState(bool isAlive)
    {
        mIsAlive = isAlive;
        map.UpdateItemParentAndTransform(this);
    }

    protected virtual void SetVisible(bool isVisible) => UIUtils.SetActive(mObj, isVisible);

    /// <summary>An effect on the marker, hidden until it is shown.</summary>
    protected UIEffect? MountEffect(EUIEffectType type, int childLayer = 1) =>
        HudUtils.Mount(GetUIEffect(type), map, GetRect(), childLayer);

    protected void SetIcon(Image icon, string name)
    {
        SetSprite(icon, $"/res/ui/sprite/battle_map/{name}.png");
        icon.SetNativeSize();
    }
}
