/*
 * Marks one spawn point of a side and switches it between idle and lit icons. Init has to run
 * first: it records the refresh point ids, picks the side's look and mounts the effect. The map
 * then passes every refresh event to UpdateCreatingState, which ignores foreign ids, stores the
 * new state and redraws the icons from all stored states.
 */
namespace Kelm.Game;

/// <summary>Where soldiers enter the map. It is lit while any of its refresh points sends them out.</summary>
public sealed class BattleMapNpcCreatorItem : ItemBase<ScriptBattleMapNpcCreatorItem>
{
    /// <summary>
    /// Init alone adds keys, so an id found here belongs to this marker. The value tells whether
    /// that id is sending soldiers out.
    /// </summary>
    private readonly Dictionary<int, bool> mSoldierLineRefreshPointState = [];
    private UIEffect? mEffect;

    public FactionType FactionType { get; private set; }

    public void Init(ViewBattleMap map, MiniMapSoldierLinePoint point, Vector2 position)
    {
        (FactionType, GetRect().AnchoredPosition) = (point.Faction, position);
        foreach (var id in point.SoldierLineRefreshId)
        {
            mSoldierLineRefreshPointState[id] = false;
        }

        var effectType = mScript.ShowSide((int)point.Faction)
            ? EUIEffectType.BattleMapNpcCreatorItemBlueEffect
            : EUIEffectType.BattleMapNpcCreatorItemRedEffect;
        mEffect = HudUtils.Mount(GetUIEffect(effectType), map, GetRect(), childLayer: 1);
        SetCreatingState(false);
    }

    public bool IsContainsRefreshPointId(int id) => mSoldierLineRefreshPointState.ContainsKey(id);

    public void UpdateCreatingState(int id, bool isCreating)
    {
        if (!IsContainsRefreshPointId(id))
        {
            return;
        }

        mSoldierLineRefreshPointState[id] = isCreating;
        // If ids 4 and 5 are both active and 4 stops, 5 still holds true, so the marker stays lit
        // until 5 stops too.
        SetCreatingState(mSoldierLineRefreshPointState.ContainsValue(true));
    }

    protected override void OnRelease() => HudUtils.Release(ref mEffect);

    private void SetCreatingState(bool isCreating)
    {
        if (isCreating)
        {
            HudUtils.Show(mEffect);
        }

        UIUtils.SetActive(mScript.blueIcon, !isCreating);
        UIUtils.SetActive(mScript.redIcon, !isCreating);
        UIUtils.SetActive(mScript.blueIconLight, isCreating);
        UIUtils.SetActive(mScript.redIconLight, isCreating);
    }
}
