/*
 * Fills the loading screen with a card per fighter, split between two team rects, and with the
 * level's picture. OnCreateData builds the cards from the battle in the opening event and stores
 * them by uid in mItemsDic. Progress events then find their card through that dictionary, and
 * OnCloseData releases the cards and clears the picture.
 */
using ReportLoadingItem = ProtoPkg.ReportLoadingItem;

namespace Kelm.Game;

/// <summary>Covers the loading of a battle with both teams' cards and the level's map.</summary>
public sealed class ViewBattleLoading : ViewBase<ScriptBattleLoading>
{
    private readonly Dictionary<ulong, BattleLoadingItem> mItemsDic = [];

    public override void OnInstall()
    {
        mLayerType = EViewLayerType.High;
        mLoadingMaskEnable = mAsyncLoadEnable = false;
        OpensOn(EEventType.CreateBattleLoading, EEventType.CloseBattleLoading);
        Shows(EEventType.UpdateBattleLoading, OnUpdateBattleLoading);
        // A rejoined battle may already be wide when its loading opens, and a turn may come while it shows.
        Shows(EEventType.UpdateScreenOrientation, _ => WidePlacement.PlaceAll(mScript.Transform));
    }

    protected override void OnCreateData(CoreEvent e)
    {
        // Comes before the payload check, so the placement is done even when the event brings no
        // battle.
        WidePlacement.PlaceAll(mScript.Transform);
        if (e.object1 is not BattleData battle)
        {
            return;
        }

        // Two cards with one uid would share a key in mItemsDic: the second would replace the
        // first, which OnCloseData could then no longer release.
        foreach (var fighter in battle.Fighters.DistinctBy(fighter => fighter.Uid))
        {
            // The opening event's int1 is the own side's team flag; a fighter with any other flag
            // goes to the enemy rect.
            InitItem(fighter, fighter.TeamFlag == e.int1 ? mScript.ownTeamRect : mScript.enemyTeamRect);
        }

        InitLevelMaps(battle.LevelId);
    }

    protected override void OnCloseData()
    {
        foreach (var item in mItemsDic.Values)
        {
            item.Release();
        }

        mItemsDic.Clear();
        SetSprite(mScript.imgLevelSimplePic, null);
    }

    private static string GetMapSimplePicPath(string picName) => $"/res/ui/icon/map_simple_pic/{picName}.png";

    private void InitItem(FighterData fighter, RectTransform parent)
    {
        if (CreateItem<BattleLoadingItem>(ESubItemType.BattleLoadingItem, parent) is not { } item)
        {
            return;
        }

        mItemsDic[fighter.Uid] = item;
        item.InitItem(fighter);
    }

    private void InitLevelMaps(int levelId)
    {
        if (Table.Instance.GetLevelProp(levelId) is not { SimplePic: var picture })
        {
            SLogger.ErrorFormat("LevelProp is null, levelId = {0}", levelId);
            return;
        }
        // A level with an empty picture name hides the image, and no path is built from it.
        UIUtils.SetActive(mScript.imgLevelSimplePic, picture.Length > 0);
        if (picture.Length > 0)
        {
            SetSprite(mScript.imgLevelSimplePic, GetMapSimplePicPath(picture));
        }
    }

    private void OnUpdateBattleLoading(CoreEvent e)
    {
        // A payload that is not a list of reports counts as an empty one. A report for an unknown
        // uid is logged and the remaining reports are still applied.
        foreach (var report in e.object1 as IEnumerable<ReportLoadingItem> ?? [])
        {
            if (mItemsDic.TryGetValue(report.Uid, out var item))
            {
                item.UpdateProgress(report.LoadingValue);
            }
            else
            {
                SLogger.ErrorFormat("BattleLoadingItem not found, uid:{0}", report.Uid);
            }
        }
    }
}
