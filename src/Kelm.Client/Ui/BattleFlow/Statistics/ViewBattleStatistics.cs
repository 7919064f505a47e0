/*
 * Builds a row for each hero on opening, then changes single figures as events arrive.
 * OnCreateData shows the base healths and fills mStatisticsItems; the hero events registered in
 * OnInstall find their row there through RowOf. Update passes each tick on to the rows for their
 * revive countdowns, and OnCloseData releases them.
 */
namespace Kelm.Game;

/// <summary>Every hero's figures and both bases' health, kept up to date over the running battle.</summary>
public sealed class ViewBattleStatistics : ViewBase<ScriptBattleStatistics>
{
    /// <summary>
    /// Keyed by the hero's Eid, which hero events carry in int1.
    /// </summary>
    private readonly Dictionary<int, BattleStatisticsItem> mStatisticsItems = [];

    public override void OnInstall()
    {
        mMoldType = EViewMoldType.Second;
        mUpdateEnable = true;
        OpensOn(EEventType.CreateBattleStatistics, EEventType.CloseBattleStatistics);
        Shows(EEventType.BattleCharStateChange, e => RowOf(e)?.UpdateHeroState());
        Shows(EEventType.BattleHeroLevelChange, e => RowOf(e)?.UpdateLv());
        // The new count travels in the event itself, while the other hero events only tell the row
        // to read its HeroInfo again.
        Shows(EEventType.BattleHeroCrystalChange, e => RowOf(e)?.UpdateCrystal(e.int2));
        Shows(EEventType.BattleStatisticsUpdate, e => RowOf(e)?.UpdateKDA());
        Shows(EEventType.BattleTeamBaseHealthChange, e => ShowBaseHealth(e.int2, e.int3));
    }

    public override void Update()
    {
        foreach (var item in mStatisticsItems.Values)
        {
            item.Update();
        }
    }

    protected override void InitScript() => Listen(mScript.btnClose, OnClose);

    protected override void OnCreateData(CoreEvent e)
    {
        var mirror = BattleSystem.Instance;
        foreach (var team in mirror.GetTeamSystemInfo().TeamInfoMap.Values)
        {
            // A base without an entity or base info shows 0.
            ShowBaseHealth(team.FactionType, mirror.GetEntityInfo(team.TeamBaseEid)?.TeamBaseInfo?.CurHealth ?? 0);
            var parent = mirror.IsSameFaction(team.FactionType) ? mScript.ownTeamContent : mScript.enemyTeamContent;
            foreach (var hero in team.HeroEntityInfo)
            {
                AddRow(hero, parent);
            }
        }
    }

    protected override void OnCloseData()
    {
        foreach (var item in mStatisticsItems.Values)
        {
            item.Release();
        }

        // Emptied so that a late event or the next opening cannot reach a released row.
        mStatisticsItems.Clear();
    }

    /// <summary>
    /// Null for a hero without a row, whose events then change nothing.
    /// </summary>
    private BattleStatisticsItem? RowOf(CoreEvent e) => mStatisticsItems.GetValueOrDefault(e.int1);

    private void AddRow(EntityInfo hero, RectTransform parent)
    {
        if (hero.HeroInfo is null)
        {
            SLogger.Error("EntityInfo is null, can not init battleStatisticsItem info");
        }
        else if (CreateItem<BattleStatisticsItem>(ESubItemType.BattleStatisticsItem, parent) is { } item)
        {
            // Stored before it is filled, so a row that InitShow leaves incomplete is still
            // released on closing.
            mStatisticsItems[hero.Eid] = item;
            item.InitShow(hero);
        }
    }

    private void ShowBaseHealth(int faction, int health)
    {
        // The same test picks the parent of the rows, so health and heroes land on the same side.
        var isOwn = BattleSystem.Instance.IsSameFaction(faction);
        (isOwn ? mScript.textOwnTeamBaseHealth : mScript.textEnemyTeamBaseHealth).Value = $"{health}";
    }
}
