/*
 * Opens and closes screens by event on a UiStage, then checks what UIMgr shows, how it layers the
 * views and what it gives back. Post leaves a screen ready to inspect when it returns. The tests
 * that need the moment before a template has loaded, or several requests in a row, dispatch
 * through EventMgr and settle the stage themselves. Time passes only through Host.RunFor, so
 * delays are counted in simulated seconds. Each test gets its own stage, which Dispose takes down.
 */
using static Kelm.Client.Tests.UiStage;

namespace Kelm.Client.Tests;

public sealed class ScreenTests : IDisposable
{
    private readonly UiStage mStage = new();

    /// <summary>
    /// The query is lazy and runs again at each use, so the same name gives the views of that
    /// moment, in UIMgr's own order.
    /// </summary>
    private static IEnumerable<EViewType> OnDisplay => UIMgr.Instance.Views.Select(view => view.GetViewType());

    /// <summary>
    /// Hiding is not closing: Login stays in the list while its scene object is inactive, so both
    /// have to be checked.
    /// </summary>
    [Fact]
    public void A_full_screen_hides_the_screens_below_it_until_it_closes()
    {
        mStage.Post(EEventType.CreateLogin);
        mStage.Post(EEventType.CreateLoading);
        mStage.Post(EEventType.CreateHelp);
        // Help opened after Loading yet stands before it, so the list does not simply follow the
        // order of opening.
        Assert.Equal([EViewType.ViewLogin, EViewType.ViewHelp, EViewType.ViewLoading], OnDisplay);
        Assert.False(Script<ScriptLogin>().SceneObject.ActiveSelf);

        mStage.Post(EEventType.CloseLoading);

        Assert.Equal([EViewType.ViewLogin, EViewType.ViewHelp], OnDisplay);
        Assert.True(Script<ScriptLogin>().SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Reopening at once must find the same template object, while five seconds after the last
    /// close the view, its resource counts and its render target must all be given back.
    /// </summary>
    [Fact]
    public void A_closed_screen_keeps_its_template_for_a_while_and_then_gives_everything_back()
    {
        var help = View(EViewType.ViewHelp);
        mStage.Post(EEventType.CreateHelp);
        var template = help.GetRect();
        mStage.Post(EEventType.CloseHelp);
        mStage.Post(EEventType.CreateHelp);
        Assert.Same(template, help.GetRect());
        // The picture is read while the screen is open, because after the release it can no longer
        // be reached through the view.
        var snapshot = Assert.IsType<RenderTarget>(template?.GetComponentInChildren<RawImage>()?.Texture);

        mStage.Post(EEventType.CloseHelp);
        mStage.Host.RunFor(5);

        Assert.Equal(EViewState.Released, help.GetViewState());
        Assert.Empty(UIMgr.Instance.UIResMgr.GetReport(EViewType.ViewHelp));
        // A returned target shows up again when targets of its exact size are requested. Eight
        // requests leave room for other spares of that size to be handed out first.
        var spares = Enumerable.Range(0, 8).Select(_ => RenderTarget.GetTemporary(snapshot.Width, snapshot.Height));
        Assert.Contains(snapshot, spares);
    }

    /// <summary>
    /// Help is opened, closed and released first, so the measured stretches have no closed screen
    /// of this test waiting and one-time allocations are already behind.
    /// </summary>
    [Fact]
    public void The_pool_of_closed_screens_looks_each_second_and_makes_nothing_while_none_is_due()
    {
        mStage.Post(EEventType.CreateHelp);
        mStage.Post(EEventType.CloseHelp);
        mStage.Host.RunFor(5);
        Assert.Equal(EViewState.Released, View(EViewType.ViewHelp).GetViewState());

        // The pool looks for as long as the game runs, in the lobby left standing too.
        Assert.Equal([0, 0, 0], new[] { Seconds(), Seconds(), Seconds() });

        long Seconds()
        {
            GC.Collect();
            // The counter only grows and covers the calling thread alone, so the difference is
            // what RunFor allocated here.
            var before = GC.GetAllocatedBytesForCurrentThread();
            mStage.Host.RunFor(2);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    /// <summary>
    /// The two messages differ only in their separators: commas when the view held nothing at all,
    /// semicolons when it was open and held other files. The order of the expected array follows
    /// the order of the two releases.
    /// </summary>
    [Fact]
    public void Giving_back_what_a_screen_never_took_says_whether_the_screen_held_anything()
    {
        const string Picture = "/res/ui/sprite/common/never_taken.png";
        string[] expected =
        [
            $"[error]请求删除不存在的资源引用---file:{Picture},viewType:ViewHelp,subItemType:None",
            $"[error]请求删除不存在的资源引用---file:{Picture};viewType:ViewHelp;subItemType:None",
        ];
        Array.ForEach(expected, mStage.AllowError);
        var help = View(EViewType.ViewHelp);

        help.ReleaseResource(Picture);
        mStage.Post(EEventType.CreateHelp);
        help.ReleaseResource(Picture);
        mStage.Post(EEventType.CloseHelp);

        Assert.Equal(expected, mStage.Errors);
    }

    /// <summary>
    /// Counts are kept per sub item. The file is taken once for CommonCardItem, so a release
    /// without a sub item goes below zero on its own while the file is still held.
    /// </summary>
    [Fact]
    public void Giving_back_more_than_was_taken_of_a_file_still_held_counts_below_zero()
    {
        var picture = UIUtils.GetCommonCurrencyIcon(RES.CurrencyType.Gold);
        string[] expected =
        [
            $"[error]资源引用被减少为负数---file:{picture};viewType:ViewHelp",
            $"[error]资源引用被减少为负数---file:{picture};viewType:ViewHelp;subItemType:CommonCardItem",
        ];
        Array.ForEach(expected, mStage.AllowError);
        var help = View(EViewType.ViewHelp);
        mStage.Post(EEventType.CreateHelp);

        var sprite = help.GetResource<Sprite>(picture, ESubItemType.CommonCardItem);
        help.ReleaseResource(picture);
        help.ReleaseResource(picture, ESubItemType.CommonCardItem);
        // CommonCardItem went from 1 to 0 with the release before, which is no error; this one
        // takes it to -1, the count the report shows at the end.
        help.ReleaseResource(picture, ESubItemType.CommonCardItem);

        Assert.NotNull(sprite);
        Assert.Equal(expected, mStage.Errors);
        Assert.Contains("itemType:CommonCardItem;refCount:-1;", UIMgr.Instance.UIResMgr.GetReport(EViewType.ViewHelp));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screen_closed_while_its_template_loads_never_appears(bool closeAll)
    {
        // A plain dispatch leaves the template still loading, so only the loading mask is up and
        // the close below arrives before the screen exists.
        EventMgr.Instance.Dispatch(EEventType.CreateCreateRole);
        Assert.Equal([EViewType.ViewLoadingMask], OnDisplay);

        if (closeAll)
        {
            UIMgr.Instance.CloseAllUI(containDebug: false);
        }
        else
        {
            EventMgr.Instance.Dispatch(EEventType.CloseCreateRole);
        }

        mStage.Settle();
        Assert.Empty(OnDisplay);

        // Opening it again shows that the abandoned load does not block a later one.
        mStage.Post(EEventType.CreateCreateRole);
        Assert.Equal([EViewType.ViewCreateRole], OnDisplay);
    }

    /// <summary>
    /// The score page opens above Login and drops to 4000 when Login closes; Help then takes 4100.
    /// A canvas that kept an order from the higher place, such as 4102, would be drawn over Help.
    /// </summary>
    [Fact]
    public void What_a_screen_sorts_above_itself_moves_down_with_it_and_stays_under_the_next_screen()
    {
        mStage.Post(EEventType.CreateLogin);
        EventMgr.Instance.Dispatch(EEventType.CreateScoreSettlement, 7, 0, true);
        var score = View(EViewType.ViewScoreSettlement);
        var script = Script<ScriptScoreSettlement>();
        mStage.Post(EEventType.CloseLogin);
        mStage.Post(EEventType.CreateHelp);

        var help = View(EViewType.ViewHelp);
        var button = script.btnClose.SceneObject.GetComponent<Canvas>();
        // Inactive canvases are included because an effect that is off now must also have moved.
        // The check for a non-empty list matters, since Assert.All passes on an empty one.
        var effect = script.rectEffectNode.SceneObject.GetComponentsInChildren<Canvas>(includeInactive: true);
        Assert.Equal((4000, 4100), (score.GetLayer(), help.GetLayer()));
        Assert.Equal(score.GetLayer() + 2, button?.SortingOrder);
        Assert.NotEmpty(effect);
        Assert.All(effect, canvas => Assert.InRange(canvas.SortingOrder, score.GetLayer(), score.GetLayer() + 1));
    }

    [Theory]
    [InlineData(EEventType.CreateHelp, EViewType.ViewHelp, false)]
    [InlineData(EEventType.CreateAccountBan, EViewType.ViewAccountBan, true)]
    public void A_click_beside_a_popup_closes_it_unless_it_must_be_answered(EEventType open, EViewType type, bool stays)
    {
        mStage.Post(open);

        // The point lies near the corner, beside the popup and not on it.
        mStage.Host.Click(new(20, 20));

        Assert.Equal(stays, UIMgr.Instance.IsShowing(type));
    }

    /// <summary>
    /// The cancel click falls while the mask is up and must be lost, so the only answer comes from
    /// the confirm clicks after the mask has given up.
    /// </summary>
    [Fact]
    public void A_dialog_answers_once_and_the_request_mask_keeps_clicks_off_it_until_it_gives_up()
    {
        var answers = new List<string>();
        UIUtils.CreateConfirmUI(
            "common_tips_title",
            "Sure?",
            () => answers.Add("yes"),
            mCancleAction: () => answers.Add("no")
        );
        mStage.Settle();
        var dialog = Script<ScriptConfirm>();
        mStage.Post(EEventType.CreateMask);
        var mask = Script<ScriptMask>();

        mStage.Click(dialog.btnCancle);
        // The mask's image is still inactive here although the click was already held off:
        // blocking begins at once, the picture only after delayTime.
        Assert.False(mask.image.SceneObject.ActiveSelf);
        mStage.Host.RunFor(mask.delayTime);
        Assert.True(mask.image.SceneObject.ActiveSelf);
        mStage.Host.RunFor(mask.closeTime);
        mStage.Click(dialog.btnConfirm);
        // The second click reaches a dialog that has already answered and must add nothing.
        mStage.Click(dialog.btnConfirm);

        Assert.Equal(["yes"], answers);
        // Only the toast that says that no answer came.
        Assert.Equal([EViewType.ViewCommonTips], OnDisplay);
    }

    [Fact]
    public void A_toast_replaces_the_one_before_and_starts_from_the_same_place_however_that_one_ended()
    {
        UIUtils.CreateCommonTips("First");
        var toast = Script<ScriptCommonTips>();
        // Read before any time runs, so it is the place from which the toast begins to move.
        var start = toast.rectBg.AnchoredPosition;
        mStage.Host.RunFor(1.2);
        mStage.Post(EEventType.CloseCommonTips);
        UIUtils.CreateCommonTips("Second");
        mStage.Host.RunFor(1.2);

        // The error code arrives while the second toast is 1.2 seconds into its run, so the toast
        // is cut off mid-movement, whereas the first one was closed by event.
        ErrorCodeMgr.Instance.OnHandleMsg(default, RetErrorCode.RetTeamFull);
        Assert.Equal((start, "The team is full."), (toast.rectBg.AnchoredPosition, toast.text.mTextTips.Value));
        // The time must start anew: counted from the second toast this would be 2.4 seconds, yet
        // the toast is still up here and gone only after 1.7 seconds of its own.
        mStage.Host.RunFor(1.2);
        Assert.Equal([EViewType.ViewCommonTips], OnDisplay);
        mStage.Host.RunFor(0.5);
        Assert.Empty(OnDisplay);
    }

    /// <summary>
    /// The second turn is requested inside the first one's callback. Help's width is measured in
    /// each callback, so the long side followed by the short side proves both the order and that
    /// the screen was refitted before the callback ran.
    /// </summary>
    [Fact]
    public void Turns_asked_for_in_quick_succession_call_back_in_order_and_refit_open_screens()
    {
        var turns = OrientationAdaptMgr.Instance;
        var widths = new List<float?>();
        void Measure() => widths.Add(View(EViewType.ViewHelp).GetRect()?.Size.X);
        mStage.Post(EEventType.CreateHelp);

        turns.SetOrientation(EScreenOrientationType.Landscape, () =>
        {
            Measure();
            turns.SetOrientation(EScreenOrientationType.Portrait, Measure);
        });
        mStage.Settle();

        Assert.Equal([Screen.LongSide, Screen.ShortSide], widths);
    }

    public void Dispose() => mStage.Dispose();
}
