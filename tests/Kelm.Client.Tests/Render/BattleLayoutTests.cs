using Google.Protobuf;
using Kelm.Data;
using Proto.Storage;
using RES;

namespace Kelm.Client.Tests;

public sealed class BattleLayoutTests : IDisposable
{
    private const int Landscape = (int)BattleLayoutType.Horizontal;
    private const int Portrait = (int)BattleLayoutType.Vertical;

    private readonly UiStage mUi = new();
    private readonly PlayerStorageSystem mStorage = new();
    private readonly BattleLayoutMgr mLayouts = new();

    public BattleLayoutTests()
    {
        mStorage.Init(uid: 1, regTime: 1);
        Table.Instance.GetGlobalProp(GlobalType.BattleVerticalLayoutCount)?.Val = 3;
        Table.Instance.GetGlobalProp(GlobalType.BattleHorizontalLayoutCount)?.Val = 1;
    }

    private BattleLayoutInfo Stored => mStorage.GetValue<BattleLayoutInfo>(PlayerStorageInfo.LayoutInfoFieldNumber);
    private float? MapX => mLayouts.GetLayoutProp(EBattleLayoutElementType.MiniMap)?.PosX;

    [Theory]
    [InlineData(0, 0, Portrait, 1, 10)]
    [InlineData(0, 3, Portrait, 3, 20)] // Beyond the file's two: a copy of its last.
    [InlineData(Landscape, 2, Landscape, 1, 10)] // In the file, but beyond the count.
    [InlineData(9, 2, Portrait, 2, 20)]
    public void A_battle_starts_with_the_stored_layout_or_else_the_default(
        int storedType,
        int storedId,
        int type,
        int id,
        float mapX
    )
    {
        (Stored.Type, Stored.Id) = (storedType, storedId);

        mLayouts.Init(mStorage, TwoLayouts);

        Assert.Equal((type, id, mapX), (mLayouts.CurLayoutType, mLayouts.CurLayoutId, MapX));
    }

    [Fact]
    public void A_saved_layout_returns_in_the_next_battle_but_not_in_practice()
    {
        mLayouts.Init(mStorage, TwoLayouts);
        mLayouts.ApplyLayoutData(2);
        mLayouts.SaveLayoutData(Layout(2, mapX: 77), isDefault: false);
        mLayouts.Release();

        mLayouts.Init(storage: null, TwoLayouts);
        mLayouts.ApplyLayoutData(3);
        mLayouts.ApplyLayoutData(2);
        Assert.Equal(20, MapX);
        mLayouts.ApplyLayoutType(Landscape);
        mLayouts.Release();

        mLayouts.Init(mStorage, TwoLayouts);
        var posted = new List<float>();
        EventMgr.Instance.Register(EEventType.UpdateMiniMapPosition, e =>
            posted.Add(Assert.IsType<BattleElementLayoutProp>(e.object1).PosX)
        );
        mLayouts.ApplyDefaultLayoutData();
        mLayouts.ApplyLayoutData();
        Assert.Equal([20, 77], posted);
    }

    public void Dispose()
    {
        mStorage.Release();
        mUi.Dispose();
    }

    private static byte[] TwoLayouts(string path) =>
        new BattleLayoutPropArray { Items = { Layout(1, 10), Layout(2, 20) } }.ToByteArray();

    private static BattleLayoutProp Layout(int id, float mapX) =>
        new() { Id = id, Items = { [(int)EBattleLayoutElementType.MiniMap] = new() { PosX = mapX } } };
}
