/*
 * Checks which layout of the controls a battle starts with, what is kept in the player's storage,
 * and that the default layouts leave the controls clear of each other. BattleLayoutMgr gets a
 * storage, or null for practice, and a loader that turns a path into protobuf bytes. Most tests
 * hand it small made-up files in which the mini map's X tells the layouts apart; the overlap test
 * loads the game's own through ResMgr. Storage and layout counts are ready before Init, which
 * picks the starting layout from them.
 */
using Google.Protobuf;
using Kelm.Data;
using Proto.Storage;
using RES;
using static Kelm.Game.EBattleLayoutElementType;
using RectangleF = System.Drawing.RectangleF;

namespace Kelm.Client.Tests;

public sealed class BattleLayoutTests : IDisposable
{
    private const int Landscape = (int)BattleLayoutType.Horizontal;
    private const int Portrait = (int)BattleLayoutType.Vertical;

    // The enemy base's picture has its close button on its top right corner, standing out by this much up and right.
    private static readonly Vector2 TvCloseButtonOverhang = new(22, 25);

    /// <summary>As the battle screen's template has it.</summary>
    private const float ExitButtonOffset = 112;

    private readonly UiStage mUi = new();
    private readonly PlayerStorageSystem mStorage = new();
    private readonly BattleLayoutMgr mLayouts = new();

    /// <summary>
    /// The made-up files hold two layouts, one fewer than the portrait count and one more than the
    /// landscape count, so both kinds of mismatch can be tested.
    /// </summary>
    public BattleLayoutTests()
    {
        mStorage.Init(uid: 1, regTime: 1);
        Table.Instance.GetGlobalProp(GlobalType.BattleVerticalLayoutCount)?.Val = 3;
        Table.Instance.GetGlobalProp(GlobalType.BattleHorizontalLayoutCount)?.Val = 1;
    }

    /// <summary>
    /// Tests also write through this property to set up a choice, which relies on GetValue handing
    /// out the stored message itself.
    /// </summary>
    private BattleLayoutInfo Stored =>
        mStorage.GetValue<BattleLayoutInfo>(PlayerStorageInfo.LayoutInfoFieldNumber)
        ?? throw new InvalidOperationException("The layout section holds another type.");
    private float? MapX => mLayouts.GetLayoutProp(EBattleLayoutElementType.MiniMap)?.PosX;

    /// <summary>
    /// Type and id fall back separately. The unknown type 9 becomes portrait but keeps its id 2,
    /// while id 0 becomes 1. Id 3 is within the portrait count, so it is kept, with the second
    /// layout's X of 20.
    /// </summary>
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

        // Without a storage, layout 2 must show the file's 20 and not the saved 77. The switch to
        // landscape before the release must not reach the storage either: the next battle is
        // expected to start in portrait with layout 2.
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
        // Applying the default posts the file's 20 but leaves the saved layout alone, so the next
        // call brings back 77.
        mLayouts.ApplyDefaultLayoutData();
        mLayouts.ApplyLayoutData();
        Assert.Equal([20, 77], posted);
    }

    [Fact]
    public void The_turn_to_portrait_at_the_end_places_the_controls_by_a_portrait_layout_and_keeps_the_choice()
    {
        (Stored.Type, Stored.Id) = (Landscape, 1);
        // The two orientations get different files, so a posted X of 30 can only come from the
        // first portrait layout.
        mLayouts.Init(mStorage, path => path.Contains("horizontal") ? TwoLayouts(path) : PortraitLayouts(path));
        var posted = new List<float>();
        EventMgr.Instance.Register(EEventType.UpdateMiniMapPosition, e =>
            posted.Add(Assert.IsType<BattleElementLayoutProp>(e.object1).PosX)
        );

        mLayouts.PlaceForPortrait();
        Assert.Equal([30], posted);
        Assert.Equal((Landscape, Landscape, 1), (mLayouts.CurLayoutType, Stored.Type, Stored.Id));

        // Once the portrait layout is the current one, the controls already stand right and
        // nothing may be posted.
        mLayouts.ApplyLayoutType(Portrait);
        posted.Clear();
        mLayouts.PlaceForPortrait();
        Assert.Empty(posted);
    }

    [Theory]
    [InlineData(Portrait, 1024, 2048)]
    [InlineData(Landscape, 2048, 1024)]
    public void The_default_layouts_keep_every_control_clear_of_the_others(int type, float width, float height)
    {
        mLayouts.Init(storage: null, ResMgr.Instance.GetAllBytes);
        mLayouts.ApplyLayoutType(type);
        var items = mLayouts.GetCurDefaultLayoutData()?.Items;
        Assert.NotNull(items);

        // The stick's area and the chat list take touches or open over the rest; each mode shows one set of attacks.
        int[] unplaced = [(int)MoveJoyStickArea, (int)RectChatSubView];
        (int, int)[] alternatives =
        [
            ((int)RectAttackDefault, (int)RectAttackNPC),
            ((int)RectAttackDefault, (int)RectAttackHero),
        ];
        var boxes = items
            .Where(item => !unplaced.Contains(item.Key))
            .ToDictionary(item => item.Key, item => Box(item.Key, item.Value));
        // A practice battle's exit button stands beside the setting button, within its element.
        const int Exit = -1;
        // The exit button has no element of its own, so it gets the key -1 and a copy of the
        // setting button's box, moved 112 to the left.
        var setting = boxes[(int)RectSetting];
        boxes[Exit] = setting with { X = setting.X - ExitButtonOffset };
        // Comparing keys takes each pair once and never a box with itself. It also puts the
        // smaller key first, so a pair in the alternatives must be written in that order to be
        // found.
        var overlaps =
            from a in boxes
            from b in boxes
            where a.Key < b.Key && !alternatives.Contains((a.Key, b.Key)) && Overlap(a.Value, b.Value)
            select $"{Name(a.Key)} and {Name(b.Key)}";
        Assert.Empty(overlaps);
        Assert.All(boxes.Values, box => Assert.True(new RectangleF(0, 0, width, height).Contains(box), $"{box}"));

        // Placed by its centre from its anchor; the stick from the middle of its area.
        RectangleF Box(int element, BattleElementLayoutProp item)
        {
            // The stick's area was left out of the boxes, so it is looked up among all the items.
            var origin =
                element == (int)DefaultJoyStick
                    ? Centre(items[(int)MoveJoyStickArea])
                    : new Vector2(item.AnchorMinX * width, item.AnchorMinY * height);
            var centre = origin + new Vector2(item.PosX, item.PosY);
            var box = new RectangleF(centre.X - item.Width / 2, centre.Y - item.Height / 2, item.Width, item.Height);
            if (element == (int)RectBattleTV)
            {
                // Y grows upwards here and the box starts at its lower left corner, so a larger
                // size extends it only up and to the right, where the close button stands out.
                box.Size += new System.Drawing.SizeF(TvCloseButtonOverhang.X, TvCloseButtonOverhang.Y);
            }

            return box;
        }

        static string Name(int element) => element == Exit ? "the exit button" : $"{(EBattleLayoutElementType)element}";

        // The square controls are round buttons.
        static bool Overlap(RectangleF a, RectangleF b) =>
            a.Width == a.Height && b.Width == b.Height
                ? Vector2.Distance(Middle(a), Middle(b)) < (a.Width + b.Width) / 2
                : a.IntersectsWith(b);

        static Vector2 Middle(RectangleF box) => new(box.X + box.Width / 2, box.Y + box.Height / 2);

        Vector2 Centre(BattleElementLayoutProp area) =>
            new Vector2(area.AnchorMinX * width, area.AnchorMinY * height) + new Vector2(area.PosX, area.PosY);
    }

    /// <summary>
    /// Releases the storage while the stage that was made before it still stands.
    /// </summary>
    public void Dispose()
    {
        mStorage.Release();
        mUi.Dispose();
    }

    private static byte[] PortraitLayouts(string path) =>
        new BattleLayoutPropArray { Items = { Layout(1, 30), Layout(2, 40) } }.ToByteArray();

    private static byte[] TwoLayouts(string path) =>
        new BattleLayoutPropArray { Items = { Layout(1, 10), Layout(2, 20) } }.ToByteArray();

    /// <summary>
    /// Holds only the mini map, which is enough to tell from its X which layout was applied.
    /// </summary>
    private static BattleLayoutProp Layout(int id, float mapX) =>
        new() { Id = id, Items = { [(int)EBattleLayoutElementType.MiniMap] = new() { PosX = mapX } } };
}
