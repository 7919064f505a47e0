/*
 * Drives the hero page for a scenario, which calls Open first. Steps that change a name wait until
 * its label shows the new one, so the next call meets a settled page. To exchange a card,
 * SelectSpare and UseSelected leave one waiting, and PutInto gives it a slot and checks the result
 * against Group.
 */
using RES;

namespace Kelm.Playtest;

/// <summary>Steps on the lobby's hero page. Cards are found as the tutorial finds them.</summary>
internal sealed class HeroPage(GameDriver game)
{
    /// <summary>
    /// Each read builds a new array, empty when there are no cards, so a caller can keep or alter
    /// one as a snapshot.
    /// </summary>
    public static int[] Group => [.. PrepareBattleMgr.Instance.GetHeroUsedSkillCards() ?? []];

    public void Open()
    {
        game.WaitForScreen(EViewType.ViewMainInterface);
        game.Tap("rectTags_1");
        game.Reach("btnHerosNode");
    }

    public void Step(string button, string expectedName)
    {
        game.Tap(button);
        WaitForLabel("hero_selection/textHeroName", expectedName);
    }

    public void SwitchGroup(string toggle, string expectedName)
    {
        game.Tap(toggle);
        WaitForLabel("textCardGroupName", expectedName);
    }

    public void Rename(string name)
    {
        game.Tap("btnChangeCardGroupName");
        game.Type("InputText", name);
        game.Tap("input_confirm/btnConfirm");
        WaitForLabel("textCardGroupName", name);
    }

    /// <summary>Selects the first card outside the group.</summary>
    public void SelectSpare() => Tap(GuideButtonType.GuideButtonSkillCard, 1, 0);

    public void UseSelected() => Tap(GuideButtonType.GuideButtonUseSkillCard, 0);

    /// <summary>Gives a slot of the group to the card that waits for one.</summary>
    public void PutInto(int slot)
    {
        var before = Group;
        Tap(GuideButtonType.GuideButtonUseCardGroupSkillCard, 1, slot);
        game.WaitForText(LanMgr.Instance.Format("hero_skill_change_success"));
        game.Expect(Group[slot] > 0 && !before.Contains(Group[slot]), "a new card in the slot");
        // Patches the snapshot with the new card and compares the whole: if 20 goes into slot 1 of
        // 11, 12, 13, the group must now read 11, 20, 13.
        before[slot] = Group[slot];
        game.Expect(before.SequenceEqual(Group), "the other slots unchanged");
    }

    public void Tap(GuideButtonType type, params int[] para) =>
        game.Tap(
            game.WaitFor(
                () => UIMgr.Instance.GetView(EViewType.ViewHeroSelection)?.GetGuideButton(type, para),
                $"{type}"
            ).Transform
        );

    public void WaitForLabel(string path, string text) =>
        game.WaitUntil(() => game.TextOf(path) == text, $"\"{text}\" in {path}");
}
