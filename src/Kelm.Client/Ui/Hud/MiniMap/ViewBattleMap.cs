/*
 * Opens and closes the mini-map, sets its sorting orders and builds the geometry on which markers,
 * fog and dragging depend. OnInstall subscribes to the events; opening runs OnCreateData, which
 * checks the level, map and mini-map rows and calls InitMap only when all are there. Otherwise
 * mGeometry stays null, and the methods that need it return early. While the map is open
 * LateUpdate places the markers, and OnCloseData releases them and resets the shared state.
 */
using static Kelm.Game.EEventType;

namespace Kelm.Game;

/// <summary>The mini-map: both halves of the battlefield, with a marker for everything that the own side can see.</summary>
public sealed partial class ViewBattleMap : ViewBase<ScriptBattleMap>
{
    /// <summary>
    /// The counter reaches 3 on every third call, so at 60 frames a second the markers are placed
    /// 20 times a second.
    /// </summary>
    private const int ExeFrameThreshold = 3;
    private const int ContentLayer = 1;
    private const int GuideLineLayer = 2;
    /// <summary>
    /// The highest of the three offsets, which sorts the drag area above the markers.
    /// </summary>
    private const int DragLayer = 3;

    /// <summary>Null while the screen is closed, and when the level's rows are missing.</summary>
    private BattleMapGeometry? mGeometry;
    private int mFrame;

    private static BattleSystem Mirror => BattleSystem.Instance;

    public override void OnInstall()
    {
        (mLayerType, mMoldType, mSecondViewBGType) = (EViewLayerType.Low, EViewMoldType.Second, ESecondViewBGType.None);
        (mLateUpdateEnable, mAsyncLoadEnable) = (true, false);
        OpensOn(CreateBattleMap, CloseBattleMap);
        Shows(UpdateBattleMapEnable, e => UIUtils.SetActive(mScript.mainRect, e.bool1));
        Shows(UpdateMiniMapPosition, e => HudUtils.Place(mScript.mainRect, e));
        Shows(UpdateBattleMapHighLightEnable, e => UpdateHighLightEffect(e.bool1));
        Shows(PlayBattleMapSoldierLineEffect, e => OnPlayGuideLineEffect(e.int1, e.int2, e.int3));
        Shows(BattleInitFogTex, _ => InitFog());
        InstallMarkers();
        InstallCameraDrag();
    }

    public override void LateUpdate()
    {
        if (++mFrame < ExeFrameThreshold)
        {
            return;
        }

        mFrame = 0;
        foreach (var item in mItemDic.Values)
        {
            UpdateItemParentAndTransform(item);
        }
    }

    protected override void OnCreateData(CoreEvent e)
    {
        (mFrame, mDragCameraEnable) = (0, true);
        // Undoes what events may have left from the last showing: a hidden map, a visible frame
        // or, just above, disabled dragging.
        UIUtils.SetActive(mScript.mainRect, true);
        SetViewRectEnable(false);
        UpdateLayer();
        if (FindLevel() is not { } level)
        {
            return;
        }

        var map = Table.Instance.GetMapInfo(level.Map);
        if (map is null)
        {
            SLogger.ErrorFormat("mapInfo is null, map:{0}", level.Map);
        }
        else if (map.RenderInfo is null)
        {
            SLogger.ErrorFormat("mapInfo.renderInfo is null, map:{0}", level.Map);
        }
        else if (Table.Instance.GetLevelMiniMapProp(level.MiniMapId) is not { } prop)
        {
            SLogger.ErrorFormat("LevelMiniMapProp is null. id:{0}", level.MiniMapId);
        }
        else
        {
            InitMap(map, prop);
        }
    }

    // The markers have a sorting order of their own, so they must follow the map into the tutorial's spotlight.
    protected override void UpdateLayer()
    {
        // The offsets are added to either base: with a layer of 10 the markers get 11 and the drag
        // area 13.
        var order = mIsHighLight ? HudUtils.SpotlightOrder : GetLayer();
        SetObjLayer(mScript.leftContentRect.SceneObject, order + ContentLayer);
        SetObjLayer(mScript.rightContentRect.SceneObject, order + ContentLayer);
        SetObjLayer(mScript.dragCameraRect.SceneObject, order + DragLayer);
    }

    protected override void OnCloseData()
    {
        ReleaseMarkers();
        ReleaseGuideLineEffects();
        // From here on, late events that need geometry do nothing until the map is opened again.
        mGeometry = null;
        // The calls below touch mScript, so they must wait for loaded resources. What was released
        // above does not depend on this check.
        if (!IsResLoadFinish())
        {
            return;
        }

        // A release is ignored once the screen is no longer showing, so a drag in progress has to
        // be ended here.
        EndDrag();
        // Also clears the flag, so the next opening does not start at the spotlight's order.
        UpdateHighLightEffect(false);
    }

    /// <summary>
    /// Looked up afresh by OnCreateData and InitFog. Null means that the battle data or the level's
    /// row is missing, which is already logged here.
    /// </summary>
    private static LevelProp? FindLevel()
    {
        if (Mirror.GetBattleData() is not { } battle)
        {
            SLogger.Error("battleData is null");
            return null;
        }
        var level = Table.Instance.GetLevelProp(battle.LevelId);
        if (level is null)
        {
            SLogger.ErrorFormat("levelProp is null, level id:{0}", battle.LevelId);
        }

        return level;
    }

    private void InitMap(MapInfo map, LevelMiniMapProp prop)
    {
        // True for a player outside Team1. The pictures and the geometry must get the same value,
        // or markers would lie on the wrong half's picture.
        var swapPosition = !Mirror.IsSameFaction(FactionType.Team1);

        // The row names its pictures crosswise: the right one lies under the world's left half.
        SetSprite(mScript.leftBg, Picture(swapPosition ? prop.LeftIcon : prop.RightIcon));
        SetSprite(mScript.rightBg, Picture(swapPosition ? prop.RightIcon : prop.LeftIcon));
        // The panels' rectangles are read once, at this point. Spawn points come after, as they
        // are placed with this geometry.
        mGeometry = new(map.RenderInfo, prop, Area(mScript.leftRect), Area(mScript.rightRect), swapPosition);
        InitNpcCreatorItems(mGeometry, map, prop);

        static string Picture(string name) => $"/res/ui/icon/map/{name}.png";
        static Rect Area(RectTransform panel) => new(panel.AnchoredPosition, panel.Size);
    }
}
