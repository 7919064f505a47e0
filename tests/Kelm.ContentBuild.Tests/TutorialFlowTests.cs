/*
 * Checks that the content build refuses tutorial scripts which could leave a player stuck. Every
 * case combines the same vocabulary of triggers and calls with a generated script of two events:
 * the first starts on one trigger and runs a list of calls, the second waits for another trigger.
 * The build must then report nothing, or exactly one mistake with the expected words.
 */
namespace Kelm.ContentBuild.Tests;

public sealed class TutorialFlowTests : IDisposable
{
    /// <summary>
    /// The names that the cases put together, along with the award, quest and dialogue rows that
    /// the calls refer to. The text "remark" comes from the language file that the test writes.
    /// </summary>
    private const string Words = """
        guide_process_prop: [{ id: 1, sub_id: 1, group: [[only, true]] }]
        guide_trigger_prop:
          - { name: login, type: login_sucess }
          - { name: waited, type: delay_time }
          - { name: ended, type: msg_call_back, msg_para: novice_guide_end_rsp }
        guide_call_prop:
          - { name: end, type: send_guide_end_req }
          - { name: mask, type: create_guide_mask }
          - { name: unmask, type: close_guide_mask }
          - { name: crystals, type: add_crystal, para: [1, 5] }
          - { name: birds_eye, type: set_camera_bird_eye_view }
          - { name: victory, type: create_view_guide_settlement }
          - { name: second_award, type: request_guide_award, para: 2 }
          - { name: goal, type: update_guide_quest, para: 1 }
          - { name: no_goal, type: close_guide_quest }
          - { name: remark, type: open_guide_dialogue_tips, para: 1 }
        guide_award_prop: [[1], [2]]
        guide_quest_prop: [[1]]
        guide_dialogue_prop: [{ id: 1, text_id: remark }]
        """;

    private readonly SourceFolder mFolder = new();

    public void Dispose() => mFolder.Dispose();

    /// <summary>
    /// A null mistake marks a script that must pass. Several cases are pairs that differ in one
    /// call: "mask, end" is refused because the mask stays on, while "mask, unmask, end" passes;
    /// "goal, remark, end" is refused until no_goal comes before the remark.
    /// </summary>
    [Theory]
    [InlineData("login", "mask, unmask, end", "ended", null)]
    [InlineData("waited", "end", "ended", "on a sign-in or on the lobby's opening")]
    [InlineData("login", "end", "waited", "be the reply to the end request")]
    [InlineData("login", "", "ended", "follow a call that sends the end request")]
    [InlineData("login", "mask, end", "ended", "leave nothing switched: CreateGuideMask")]
    [InlineData("login", "crystals, end", "ended", "battle_delay_start_ms")]
    [InlineData("login", "birds_eye, end", "ended", "as the tutorial's loading screen closes")]
    [InlineData("login", "victory, end", "ended", "stop the battle")]
    [InlineData("login", "second_award, end", "ended", "ask for award 1 first")]
    [InlineData("login", "goal, no_goal, remark, end", "ended", null)]
    [InlineData("login", "goal, remark, end", "ended", "close the goal first")]
    public void A_script_that_would_leave_the_player_stuck_is_refused(
        string first,
        string calls,
        string last,
        string? mistake
    )
    {
        // With two dollar signs, only double braces insert a value, so the single braces remain
        // YAML. An empty calls string gives the empty list "[]".
        mFolder
            .With("tables/words.yaml", Words)
            .With("lang/en/tutorial.yaml", "remark: Look!")
            .With(
                "tables/script.yaml",
                $$"""
                guide_event_prop:
                  - { group_id: 1, name: only, event_id: 1, necessary: true, trigger_condition: {{first}}, calls: [{{calls}}] }
                  - { group_id: 1, name: only, event_id: 2, trigger_condition: {{last}} }
                """
            );

        var mistakes = mFolder.Build();

        if (mistake is null)
        {
            Assert.Empty(mistakes);
        }
        else
        {
            // Only a part of the message is compared, but there must be no second mistake.
            Assert.Contains(mistake, Assert.Single(mistakes));
        }
    }
}
