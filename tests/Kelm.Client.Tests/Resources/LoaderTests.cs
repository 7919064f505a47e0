/*
 * Tests resource loading, prefab pools, resource lists, sound banks and saved data against real
 * files in a temporary folder. The constructor writes twelve bundles of one prefab each and a list
 * that maps prefab to bundle, then starts ResPath, ResMgr and PrefabPoolMgr in that order; Dispose
 * releases them in reverse. Tests start their requests and then run frames on mHost, which is when
 * the callbacks arrive. The managers and the Application paths are shared, so both are put back
 * after each test.
 */
using System.Text;
using Google.Protobuf;
using Kelm.Bundles;
using Proto.Resource;
using Proto.Storage;

namespace Kelm.Client.Tests;

public sealed class LoaderTests : IDisposable
{
    /// <summary>
    /// Enough that some requests are still waiting their turn when others have begun, as the first
    /// test needs.
    /// </summary>
    private const int Bundles = 12;

    private readonly HeadlessHost mHost = new();
    private readonly DirectoryInfo mRoot = Directory.CreateTempSubdirectory("kelm-loader-");
    /// <summary>
    /// Field initialisers run before the constructor body, so these are the paths from before the
    /// test changes them.
    /// </summary>
    private readonly (string, string) mOuterPaths = (Application.PackagedDataPath, Application.PersistentDataPath);
    private readonly ResourceList mList = new();

    public LoaderTests()
    {
        Application.PackagedDataPath = Application.PersistentDataPath = mRoot.FullName;
        mRoot.CreateSubdirectory("res");
        for (var i = 0; i < Bundles; i++)
        {
            File.WriteAllBytes(
                $"{mRoot}/res/{i}.ab",
                BundleFile.Write([(Template(i), Encoding.UTF8.GetBytes("""{"components":{}}"""))])
            );
            // The hash joins the two tables: prefab i maps to hash i, which belongs to the item
            // for bundle i.
            mList.Items.Add(new ResourceItem { Name = $"/res/{i}.ab", Hash = i });
            mList.ResourceItemhashPair[Template(i)] = i;
        }
        File.WriteAllBytes($"{mRoot}/res/resource", mList.ToByteArray());
        ResPath.Instance.Init(ResListFileLocation.StreamingAsset);
        var entry = new SceneObject().AddComponent<Holder>();
        ResMgr.Instance.Init(entry);
        PrefabPoolMgr.Instance.Init(entry.Transform);
    }

    [Fact]
    public void A_load_cancelled_in_any_state_never_calls_back_and_leaves_nothing_behind()
    {
        var called = new List<string>();
        // Bundle 0 is asked for twice, which shifts the rest: loads[0] and loads[1] both want
        // template 0, and loads[9] wants template 8. The second waits on the bundle that the first
        // is loading.
        var loads = Enumerable
            .Range(0, Bundles)
            .Prepend(0)
            .Select(i => ResMgr.Instance.GetResourceAsync(Template(i), null, item => called.Add(item.Resource)))
            .ToList();
        Assert.Equal(
            [ELoadState.Loading, ELoadState.WaitDep, ELoadState.None],
            new[] { loads[0], loads[1], loads[9] }.Select(load => load.LoadState)
        );

        // Cancels one load in each of the three states.
        loads[0].LoadState = loads[1].LoadState = loads[9].LoadState = ELoadState.Canceled;
        mHost.RunFrames(4);

        // Templates 1 to 11 without 8 leave ten callbacks, in the order of the requests. Template
        // 0 is missing because both of its loads were cancelled.
        Assert.Equal(Enumerable.Range(1, Bundles - 1).Except([8]).Select(Template), called);
        // Gives back just the loads that called back, so an open count of 0 shows that the
        // cancelled ones hold nothing.
        called.ForEach(ResMgr.Instance.ReleaseResource);
        Assert.True(ResMgr.Instance.IsIdle);
        Assert.Equal(0, Bundle.OpenCount);
    }

    [Fact]
    public void Two_pending_requests_share_one_pool_and_one_load()
    {
        var instances = new List<SceneObject?>();
        PrefabPoolMgr.Instance.GetObjectAsync(Template(0), instances.Add);
        // Asked for before any frame has run, so the first request is still pending.
        PrefabPoolMgr.Instance.GetObjectAsync(Template(0), instances.Add);
        mHost.RunFrames(3);
        // Each request must get an instance of its own, and neither may be null.
        Assert.Equal(2, instances.OfType<SceneObject>().Distinct().Count());

        instances.ForEach(instance => PrefabPoolMgr.Instance.ReturnObject(Template(0), instance));
        // With both instances returned the pool is unoccupied, and releasing it must close the
        // bundle.
        PrefabPoolMgr.Instance.ReleaseAllUnoccupiedPool();
        Assert.Equal(0, Bundle.OpenCount);
    }

    [Fact]
    public void An_updated_list_that_is_missing_or_leaves_its_root_gives_way_to_the_packaged_one()
    {
        // No updated list has been written yet, so this covers the missing one.
        Assert.True(ResPath.Instance.Init(ResListFileLocation.Persistent));
        // Changes the list in memory alone; the packaged file keeps "/res/0.ab", the name that the
        // last check expects.
        mList.Items[0].Name = "/../../escape.ab";
        PersistentFiles.WriteAllBytes("/assets/res", "resource", mList.ToByteArray());

        Assert.True(ResPath.Instance.Init(ResListFileLocation.Persistent));
        Assert.Equal("/res/0.ab", ResPath.Instance.GetAssetResourceItem(Template(0))?.Name);
    }

    [Fact]
    public void A_bank_that_fails_to_load_still_reports_but_is_not_counted()
    {
        new SceneObject().AddComponent<SoundInitializer>();
        var (loader, progress) = (new BattleAudioResLoader(), new List<(int, int)>());
        loader.SetRes(["absent"]);
        loader.Load((loaded, total) => progress.Add((loaded, total)));
        mHost.Step();

        // A failed bank still moves the progress to 1 of 1, so a caller waiting for the total is
        // not left hanging.
        Assert.Equal([(1, 1)], progress);
        Assert.False(ResMgr.Instance.IsSoundBankLoaded("absent"));
    }

    [Fact]
    public void A_damaged_save_is_reported_and_set_aside_and_the_next_one_is_kept()
    {
        using var log = new ErrorRecorder();
        PersistentFiles.WriteAllBytes("/storage", "global.bytes", [0x12, 0x7F]);
        Storage.Instance.Init();
        // Does nothing if the value is null; the check after the second Init would then fail.
        Storage.Instance.GetValue<Language>(GlobalStorageInfo.LanguageFieldNumber)?.LanguageId = 4;
        Storage.Instance.Release();
        Storage.Instance.Init();

        Assert.Equal(4, Storage.Instance.GetValue<Language>(GlobalStorageInfo.LanguageFieldNumber)?.LanguageId);
        Assert.Equal([0x12, 0x7F], PersistentFiles.ReadAllBytes("/storage", "global.bytes.damaged"));
        // One error for the two starts: the damaged file is reported once, and the file that
        // replaced it is read without complaint.
        Assert.Single(log.Errors);
        Storage.Instance.Release();
    }

    public void Dispose()
    {
        PrefabPoolMgr.Instance.Release();
        ResMgr.Instance.Release();
        ResPath.Instance.Release();
        mHost.Dispose();
        (Application.PackagedDataPath, Application.PersistentDataPath) = mOuterPaths;
        // Comes after the managers have been released, so no bundle in the folder is still in use.
        mRoot.Delete(recursive: true);
    }

    private static string Template(int index) => $"/res/{index}/thing.prefab";

    /// <summary>
    /// An empty component, there to give ResMgr something to be started with.
    /// </summary>
    private sealed class Holder : Behaviour;
}
