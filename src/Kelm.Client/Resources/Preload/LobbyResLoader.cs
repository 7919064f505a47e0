using System.Collections;

namespace Kelm.Game;

/// <summary>Loads the lobby's scene, its main screens and the chest effects before the lobby is shown.</summary>
public sealed class LobbyResLoader : Singleton<LobbyResLoader>
{
    private const string PlaceholderScene = "/res/scene/dummy/scene/dummy" + AssetReaders.SceneExtension;

    // What shows while the lobby loads.
    private const string LoadingScreen = "/res/ui/prefab/loading/loading.prefab";

    private static readonly string[] Templates =
    [
        "/res/ui/prefab/main_interface/main_interface.prefab",
        "/res/ui/prefab/hero_selection/hero_selection.prefab",
        "/res/ui/prefab/game_shop/game_shop.prefab",
        "/res/ui/prefab/prepare_battle/prepare_battle.prefab",
        "/res/ui/prefab/chat/chat.prefab",
        "/res/ui/prefab/league/league.prefab",
        "/res/ui/prefab/game_chest_award/chest_award.prefab",
        "/res/ui/prefab/game_chest_get_hero/chest_get_hero.prefab",
        "/res/effect/prefab/10_ui/baoxiang/fx_baoxiang_beijingxx.prefab",
        "/res/effect/prefab/10_ui/baoxiang/fx_baoxiang_card_baoxiang_wanzheng1.prefab",
        "/res/effect/prefab/10_ui/baoxiang/fx_baoxiang_card_baoxiang_wanzheng2.prefab",
        "/res/effect/prefab/10_ui/baoxiang/fx_baoxiang_card_baoxiang_wanzheng3.prefab",
        "/res/effect/prefab/10_ui/baoxiang/fx_baoxiang_card_baoxiang_wanzheng4.prefab",
        "/res/effect/prefab/10_ui/baoxiang/fx_baoxiang_surperise.prefab",
    ];

    private readonly AssetPreloader mLoader = new();
    private readonly AssetPreloader mAhead = new();
    private Routine? mStart;

    /// <summary>
    /// Whether the lobby's load has begun and not yet ended, the frames that let its loading screen appear first
    /// included.
    /// </summary>
    public bool IsLoading => mStart is { IsDone: false };

    public void StartLoad(Action? startCB, Action? finishCB, Action<int, int>? progressCB) =>
        mStart = Routine.Start(Load(startCB, finishCB, progressCB));

    public void Unload()
    {
        mStart?.Stop();
        mLoader.Unload();
        ReleaseAhead();
    }

    /// <summary>
    /// Loads the lobby's templates and its loading screen's ahead, as while a sign-in waits on the servers, and holds them
    /// until the lobby's own load has them too; its scene and its pools are left to that load. A sign-in begun again loads them anew, as the
    /// game may have started over meanwhile.
    /// </summary>
    public void LoadAhead()
    {
        mAhead.Unload();
        mAhead.Load(
            [.. Templates.Prepend(LoadingScreen).Select(path => new ResScanItem(path) { count = 1 })],
            typeof(SceneObject),
            (_, _) => { }
        );
    }

    private void ReleaseAhead() => mAhead.Unload();

    private static List<ResScanItem> ScanRes() =>
        [
            new(PlaceholderScene) { count = 1 },
            .. Templates.Select(path => new ResScanItem(path) { count = 1, preInstantiate = true }),
        ];

    // The two idle frames let the loading screen appear first.
    private IEnumerator Load(Action? startCB, Action? finishCB, Action<int, int>? progressCB)
    {
        yield return null;
        startCB?.Invoke();
        yield return null;
        mLoader.Load(ScanRes(), typeof(SceneObject), (loaded, total) =>
        {
            progressCB?.Invoke(loaded, total);
            if (loaded == total)
            {
                ReleaseAhead();
                finishCB?.Invoke();
            }
        });
    }
}
