/*
 * Checks the skill buttons against an offline battle that is started and then stopped, so
 * cooldowns and skill data change only when a test changes them. The tests edit the live SkillInfo
 * or its table row, dispatch the matching event and read the button in the skill's slot. Button
 * and Face search the slot again on each call, so they find the current button even if an event
 * has replaced it.
 */
using Kelm.Data;
using Kelm.Playtest;
using RES;
using static Kelm.Game.EEventType;

namespace Kelm.Client.Tests;

/// <summary>The skill buttons' faces over a practice battle that has been stopped, so that only the test moves them.</summary>
public sealed class SkillButtonTests : IDisposable
{
    /// <summary>
    /// With 4000 left of this the cover must show 4000 / 8000 = 0.5.
    /// </summary>
    private const int FullCooldown = 8000;

    private readonly GameDriver mGame = new(new() { IsOffline = true });
    private readonly BattleSystem mMirror = BattleSystem.Instance;
    private readonly EventMgr mEvents = EventMgr.Instance;

    /// <summary>
    /// The local player has to be set up before the simulator is entered, and the battle must be
    /// running before it is stopped, or there would be no hero and no buttons to read.
    /// </summary>
    public SkillButtonTests()
    {
        mGame.WaitForScreen(EViewType.ViewLogin);
        mGame.Do(LocalPlayerSystem.Instance.Init);
        mGame.Do(LocalBattleSimulator.Instance.Enter);
        mGame.WaitUntil(() => mMirror.BattleTime > 1000, "the battle", 60);
        mGame.Do(LocalBattleSimulator.Instance.StopBattle);
    }

    /// <summary>
    /// Takes the first of the own hero's skills that has stages, and throws if there is none, so a
    /// hero without one is reported plainly.
    /// </summary>
    private SkillInfo StageSkill =>
        mMirror
            .GetHeroInfo(mMirror.GetSelfHeroEid())
            ?.SkillInfos.Values.FirstOrDefault(skill => skill.StageSkill is not null)
        ?? throw new InvalidOperationException("The hero has no skill cast in stages.");

    [Fact]
    public void A_stage_button_shows_its_next_stage_s_card_icon()
    {
        var skill = StageSkill;
        // The expected icon is reached through the tables: the executing skill, its first stage,
        // then that stage's sub skill row. A gap on the way gives id 0, and the null check below
        // stops the test.
        var stage = Table.Instance.GetSkillProp(skill.ExeSkillId)?.MultiStageSkillArray[0];
        var row = Table.Instance.GetSubSkillProp(stage?.SkillId ?? 0);
        Assert.NotNull(row);

        var icon = Face(skill).icon.Sprite;
        var card = ResMgr.Instance.GetResource<Sprite>(UIUtils.GetSkillCardIcon(row.Icon));
        Assert.NotNull(card);
        // Texture and rectangle are compared, since two sprite objects may show the same piece of
        // one texture.
        Assert.Same(card.Texture, icon?.Texture);
        Assert.Equal(card.Rect, icon?.Rect);
    }

    // A button made while a cooldown runs counts it as already seen, so a later cut neither ends the tips nor leaves
    // a cover that starts full; the cover always shows the share of the whole cooldown that is left.
    [Fact]
    public void A_cooldown_cut_on_a_button_made_during_it_keeps_the_tips_and_shows_the_share_left()
    {
        var skill = StageSkill;
        (skill.StageSkill.Cd, skill.StageSkill.CdLeft, skill.StageSkill.CdTimeStamp) = (
            FullCooldown,
            6000,
            mMirror.BattleTime
        );
        mGame.Do(() => mEvents.Dispatch(BattleChangeSkillInfo, mMirror.GetSelfHeroEid(), skill.SkillSlot, skill));
        mGame.Do(() => mEvents.Dispatch(CreateTips, ViewTips.SkillTips, skill.SkillId));
        mGame.WaitForScreen(EViewType.ViewTips);

        // Measured against the 6000 left when the button was made, the cover would stand at 0.67
        // and not 0.5.
        skill.StageSkill.CdLeft = 4000;
        mGame.Do(() => CutCooldown(skill));

        var face = Face(skill);
        Assert.True(mGame.IsOpen(EViewType.ViewTips), "the tips were closed by the cut");
        Assert.Equal(("4", 0.5f), (face.textCdTime.Value, face.cdBg.FillAmount));
    }

    [Fact]
    public void A_skill_of_no_known_kind_leaves_its_button_s_marks_as_they_were()
    {
        var skill = StageSkill;
        var row = Table.Instance.GetSkillProp(skill.SkillId);
        Assert.NotNull(row);
        var was = row.FuncType;
        var button = Button(skill);
        // Switched on by hand, so that one mark is on and the other off and a change to either
        // would be noticed.
        button.copySkillTypeMark.SceneObject.SetActive(true);

        row.FuncType = SkillFuncType.None;
        mGame.Do(() => mEvents.Dispatch(BattleChangeSkillInfo, mMirror.GetSelfHeroEid(), skill.SkillSlot, skill));
        // The row belongs to the shared table, so its kind is put back before the asserts, which
        // may throw.
        row.FuncType = was;

        // The marks prove something only if this is still the button they were set on.
        Assert.Same(button, Button(skill));
        Assert.Equal(
            (true, false),
            (button.copySkillTypeMark.SceneObject.ActiveSelf, button.ranSkillTypeMark.SceneObject.ActiveSelf)
        );
    }

    public void Dispose() => mGame.Dispose();

    private static ScriptBattleSkillItem Button(SkillInfo skill) =>
        UiStage
            .Script<ScriptBattle>()
            .skillSlotRects[skill.SkillSlot]
            .SceneObject.GetComponentsInChildren<ScriptBattleSkillItem>()
            .Single();

    private static ScriptBattleStageSkillItem Face(SkillInfo skill) =>
        UiStage
            .Script<ScriptBattle>()
            .skillSlotRects[skill.SkillSlot]
            .SceneObject.GetComponentsInChildren<ScriptBattleStageSkillItem>()
            .Single();

    /// <summary>
    /// Only announces the cut; the caller has already lowered CdLeft. Without an event to fill,
    /// nothing is dispatched.
    /// </summary>
    private void CutCooldown(SkillInfo skill)
    {
        var e = mEvents.GetEvent();
        if (e is null)
        {
            return;
        }

        (e.type, e.handleType, e.int1, e.int2, e.int3, e.bool1) = (
            BattleStageSkillUpdateCD,
            ECoreEventHandleType.Unlimit,
            mMirror.GetSelfHeroEid(),
            skill.SkillSlot,
            (int)SkillCdUpdateType.AddOrSub,
            true
        );
        mEvents.Dispatch(e);
    }
}
