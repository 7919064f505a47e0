/*
 * Drives the tutorial's screens through events, as the game does, and checks them at awkward
 * moments: updates during an opening, closes during a leave, and controls that vanish under a
 * pointer. Each test dispatches an event, runs frames on the stage so that templates load and
 * clips play, then reads the screen's script or asks UIMgr what is showing. Frame counts matter,
 * since many checks must fall inside a clip or just after it. Several tests borrow the rule page's
 * close button as the control that the finger and the hint point at.
 */
using Kelm.Data;
using RES;

namespace Kelm.Client.Tests;

public sealed class GuideScreenTests : IDisposable
{
    /// <summary>
    /// Counted in frames, so a clip's length in seconds times this gives the frames that it plays
    /// for.
    /// </summary>
    private const int OneSecond = 60;

    // How far the pointers' clip moves them off, and back.
    private const float Poke = 40;

    private readonly UiStage mStage = new();

    private static EventMgr Events => EventMgr.Instance;

    public void Dispose() => mStage.Dispose();

    /// <summary>
    /// The number is how many frames pass between the first row and the second. Whatever the
    /// screens are doing then, the second row's texts must win.
    /// </summary>
    [Theory]
    [InlineData(0)] // while the template loads
    [InlineData(3)] // during the opening clip
    [InlineData(OneSecond)]
    public void An_update_at_any_moment_shows_the_latest_row_and_the_opening_still_ends(int frames)
    {
        List<EViewType> opened = [];
        // A close is noted as None, so finding a screen's type in the list proves that it opened.
        UIMgr.Instance.RegisteViewChange((type, isOpen) => opened.Add(isOpen ? type : EViewType.None));

        ShowRow(1);
        mStage.Host.RunFrames(frames);
        ShowRow(2);
        mStage.Host.RunFrames(OneSecond);

        Assert.Equal(
            LanMgr.Instance.GetText("guide_goal_attack"),
            UiStage.Script<ScriptGuideQuest>().textQuestTitle.Value
        );
        Assert.Equal(
            LanMgr.Instance.GetText("guide_talk_march_1"),
            UiStage.Script<ScriptGuideDialogueTips>().textContent.Value
        );
        Assert.Contains(EViewType.ViewGuideQuest, opened);
        Assert.Contains(EViewType.ViewGuideDialogueTips, opened);

        static void ShowRow(int id)
        {
            Events.Dispatch(EEventType.UpdateGuideQuest, id);
            Events.Dispatch(EEventType.UpdateGuideDialogueTips, id);
        }
    }

    [Fact]
    public void A_dialogue_closed_from_outside_while_leaving_does_not_lock_the_next()
    {
        OpenAndSkip();
        mStage.Post(EEventType.CloseGuideDialogue);

        // The second dialogue must open and leave by its own skip. A leave that still counted as
        // running after the close from outside would keep it on show.
        OpenAndSkip();
        mStage.Host.RunFrames(OneSecond);

        Assert.False(UIMgr.Instance.IsShowing(EViewType.ViewGuideDialogue));

        // Returns right after the click, without running a frame, so that the caller can act while
        // the dialogue is still leaving.
        void OpenAndSkip()
        {
            Events.Dispatch(EEventType.CreateGuideDialogue, 1);
            mStage.Host.RunFrames(OneSecond);
            Assert.True(UIMgr.Instance.IsShowing(EViewType.ViewGuideDialogue));
            UiStage.Script<ScriptGuideDialogue>().btnSkip.Clicked.Invoke();
        }
    }

    [Fact]
    public void A_dialogue_holds_only_the_portrait_on_show_and_none_once_it_has_closed()
    {
        const int Welcome = 1;
        var lines = Table.Instance.GetGuideDialogueProp(Welcome);
        // The test needs exactly two lines with the first on the left, so that one click swaps the
        // portraits' sides and the next one ends the dialogue.
        Assert.True(lines is [{ RolePosType: GuideDialogueRolePosType.Left }, _]);
        // The coach answers from the other side.
        lines[1].RolePosType = GuideDialogueRolePosType.Right;
        Events.Dispatch(EEventType.CreateGuideDialogue, Welcome);
        mStage.Host.RunFrames(OneSecond);
        Assert.Equal([Portrait(lines[0])], Held());

        UiStage.Script<ScriptGuideDialogue>().btnNext.Clicked.Invoke();
        // No frame runs after the click: the old portrait must be let go in the same call that
        // shows the new one.
        Assert.Equal([Portrait(lines[1])], Held());
        UiStage.Script<ScriptGuideDialogue>().btnNext.Clicked.Invoke();
        mStage.Host.RunFrames(OneSecond);

        Assert.False(UIMgr.Instance.IsShowing(EViewType.ViewGuideDialogue));
        // The view's own resources are still loaded, so the empty list below means that the
        // portraits were let go, not that the whole view was unloaded.
        Assert.True(UiStage.View(EViewType.ViewGuideDialogue).IsResLoadFinish(), "the template still pooled");
        Assert.Empty(Held());

        static string Portrait(GuideDialogueProp line) => $"/res/ui/sprite/guide_dialogue/{line.RoleAsset}.png";

        // Reads the portraits out of the view's resource report, whose lines start with "file:"
        // and end with one more character after the path; the range cuts off both.
        static IEnumerable<string> Held() =>
            UIMgr
                .Instance.UIResMgr.GetReport(EViewType.ViewGuideDialogue)
                .Split('\n')
                .Where(line => line.Contains("/sprite/guide_dialogue/"))
                .Select(line => line["file:".Length..^1]);
    }

    [Theory]
    [InlineData(false)] // the close button's leave: the page stays open while it plays
    [InlineData(true)] // a close from outside: the leave is cut short by the next page
    public void A_rule_page_asked_for_while_another_leaves_opens_only_after_a_close_from_outside(bool fromOutside)
    {
        Events.Dispatch(EEventType.CreateGuideRuleDes, (int)EGuideRuleType.Map);
        mStage.Host.RunFrames(OneSecond);
        var page = UiStage.Script<ScriptGuideRuleDes>();
        var leave = page.figureAnim.GetState("out")?.Clip.Length ?? 0;
        // The second page is asked for two frames into the leave, so a missing or very short clip
        // would make the test meaningless.
        Assert.True(leave > 0.1f);

        if (fromOutside)
        {
            Events.Dispatch(EEventType.CloseGuideRuleDes);
        }
        else
        {
            page.btnClose.Clicked.Invoke();
        }
        mStage.Host.RunFrames(2);
        Events.Dispatch(EEventType.CreateGuideRuleDes, (int)EGuideRuleType.Rank);
        // Enough frames for the whole leave and a little more: a clip of 0.5 seconds gives 30 + 5
        // = 35.
        mStage.Host.RunFrames((int)(leave * OneSecond) + 5);

        // After the button the request is dropped and the page finishes leaving, so nothing shows.
        // After a close from outside the Rank page is open.
        Assert.Equal(fromOutside, UIMgr.Instance.IsShowing(EViewType.ViewGuideRuleDes));
        Assert.Equal(fromOutside, page.pages[EGuideRuleType.Rank - EGuideRuleType.AttackCircle].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The side is where the pointer stands, opposite to where it points: one pointing left stands
    /// to the right of the control (1, 0), one pointing down stands above it (0, 1). None is
    /// treated as down.
    /// </summary>
    [Theory]
    [InlineData(GuideDirType.None, 0, 1)]
    [InlineData(GuideDirType.Down, 0, 1)]
    [InlineData(GuideDirType.Up, 0, -1)]
    [InlineData(GuideDirType.Left, 1, 0)]
    [InlineData(GuideDirType.Right, -1, 0)]
    public void Finger_and_hint_stand_beside_their_control_on_the_side_they_point_from(
        GuideDirType direction,
        int sideX,
        int sideY
    )
    {
        Events.Dispatch(EEventType.CreateGuideRuleDes, (int)EGuideRuleType.Map);
        mStage.Host.RunFrames(OneSecond);
        var control = UiStage.Script<ScriptGuideRuleDes>().btnClose.SceneObject;
        // Small enough for the pointer to reach its edge from any side.
        ((RectTransform)control.Transform).SizeDelta = new(160, 96);
        var row = new GuideButtonProp
        {
            ViewType = ViewType.GuideRuleDes,
            ResponseType = GuideButtonResponseType.Click,
            FingerDirType = direction,
        };
        Events.Dispatch(EEventType.AddGuide, 0, control, row, null);
        Events.Dispatch(EEventType.UpdateFreeGuide, 0, control, row);
        mStage.Settle();

        var target = Playtest.GameDriver.BoundsOf((RectTransform)control.Transform);
        foreach (var screen in new[] { EViewType.ViewGuide, EViewType.ViewFreeGuide })
        {
            var art = UiStage
                .View(screen)
                .GetRect()
                ?.FindDescendant("motion")
                ?.SceneObject.GetComponentInChildren<Image>();
            Assert.NotNull(art);
            var pointer = Playtest.GameDriver.BoundsOf(art.RectTransform);
            // The side it stands on, its tip on the control's edge or as far off as it pokes, and its middle in line
            // with the control's; but for the hint's direction None, which leaves its arrow as it was.
            var (gapX, gapY) = (
                sideX > 0 ? pointer.X - target.XMax : target.X - pointer.XMax,
                sideY > 0 ? pointer.Y - target.YMax : target.Y - pointer.YMax
            );
            // Measured outwards from the control, so a negative gap is an overlap. With the
            // control's right edge at 160 and the pointer's left edge at 180, side (1, 0) gives
            // 20.
            var gap = sideX != 0 ? gapX : gapY;
            var across = sideX != 0 ? pointer.Center.Y - target.Center.Y : pointer.Center.X - target.Center.X;
            if (screen == EViewType.ViewFreeGuide && direction == GuideDirType.None)
            {
                continue;
            }

            // Allows one unit of overlap, and at the far end the distance that the clip moves the
            // pointer.
            Assert.InRange(gap, -1, Poke);
            Assert.InRange(across, -2, 2);
        }
    }

    [Fact]
    public void Finger_and_hint_leave_nothing_on_a_control_whose_screen_closes()
    {
        Events.Dispatch(EEventType.CreateGuideRuleDes, (int)EGuideRuleType.Map);
        mStage.Host.RunFrames(OneSecond);
        var control = UiStage.Script<ScriptGuideRuleDes>().btnClose.SceneObject;
        // Counted before the guide touches the control, inactive parts included, so that anything
        // left behind shows up as a higher count at the end.
        var parts = control.GetComponentsInChildren<Component>(includeInactive: true).Count;
        var row = new GuideButtonProp
        {
            ViewType = ViewType.GuideRuleDes,
            ForceClick = true,
            ResponseType = GuideButtonResponseType.Click,
        };
        Events.Dispatch(EEventType.AddGuide, 0, control, row, null);
        Events.Dispatch(EEventType.UpdateFreeGuide, 0, control, row);
        mStage.Settle();
        // Both must be up first, or their absence later would prove nothing.
        Assert.True(UIMgr.Instance.IsShowing(EViewType.ViewGuide) && UIMgr.Instance.IsShowing(EViewType.ViewFreeGuide));

        mStage.Post(EEventType.CloseGuideRuleDes);
        // Neither guide screen is told to close: both must go by the second late update once their
        // control's screen has closed.
        UIMgr.Instance.LateUpdate();
        UIMgr.Instance.LateUpdate();

        Assert.False(
            UIMgr.Instance.IsShowing(EViewType.ViewGuide) || UIMgr.Instance.IsShowing(EViewType.ViewFreeGuide)
        );
        Assert.Equal(parts, control.GetComponentsInChildren<Component>(includeInactive: true).Count);
    }

    // A canvas that the control had before the lift is its screen's own: taking it away would change how that
    // screen draws and takes touches once the tutorial has moved on.
    [Fact]
    public void A_lifted_control_keeps_the_canvas_that_it_had()
    {
        Events.Dispatch(EEventType.CreateGuideRuleDes, (int)EGuideRuleType.Map);
        mStage.Host.RunFrames(OneSecond);
        var control = UiStage.Script<ScriptGuideRuleDes>().btnClose.SceneObject;
        control.AddComponent<Canvas>();
        var row = new GuideButtonProp
        {
            ViewType = ViewType.GuideRuleDes,
            ForceClick = true,
            ResponseType = GuideButtonResponseType.Click,
        };

        Events.Dispatch(EEventType.AddGuide, 0, control, row, null);
        mStage.Settle();
        // While lifted, the control's own canvas is used to draw it above the rest.
        Assert.True(control.GetComponent<Canvas>() is { OverrideSorting: true, SortingOrder: > 0 });
        Events.Dispatch(EEventType.CloseGuide);
        mStage.Settle();

        // The pattern also fails on null, so this checks both that the canvas is still there and
        // that its sorting is back to what it was.
        Assert.True(control.GetComponent<Canvas>() is { OverrideSorting: false, SortingOrder: 0 });
    }

    [Fact]
    public void The_map_introduction_has_left_when_the_own_base_marker_has()
    {
        mStage.AllowError("[error]battleData is null");
        List<EViewType> closed = [];
        UIMgr.Instance.RegisteViewChange((type, isOpen) => closed.Add(isOpen ? EViewType.None : type));
        Events.Dispatch(EEventType.CreateGuideMapIntroduce);
        mStage.Host.RunFrames(4 * OneSecond);
        var markers = UiStage.Script<ScriptGuideMapIntroduce>().markers;
        var leave = markers[0].GetState("guide_map_introduce_out")?.Clip.Length ?? 0;
        Assert.True(leave > 0.1f);
        // The last marker is done at once, without a leave clip.
        markers[^1].Clips = [];

        Events.Dispatch(EEventType.CloseGuideMapIntroduce);
        mStage.Host.RunFrames(2);
        // The last marker is already done after two frames, but the first still plays its leave,
        // so the screen must not have closed yet.
        Assert.DoesNotContain(EViewType.ViewGuideMapIntroduce, closed);
        mStage.Host.RunFrames((int)(leave * OneSecond) + 5);

        Assert.Contains(EViewType.ViewGuideMapIntroduce, closed);
    }
}
