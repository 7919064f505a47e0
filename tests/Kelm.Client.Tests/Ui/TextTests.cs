/*
 * Checks the texts a player reads: names cut to a width, seconds turned into clocks, durations and
 * ages, and the wording of certain language entries. Tests that need the time manager or the
 * loaded texts open a UiStage for their own length, while the cutting of names and the fallback
 * for a missing key run without one.
 */
namespace Kelm.Client.Tests;

public sealed class TextTests
{
    /// <summary>
    /// A Latin letter takes 1 and a Chinese character 2, so 8 letters and 4 characters fill 16. The
    /// emoji is two UTF-16 units of 2 each: at limit 4 half of it would fit after "ab", but it is
    /// dropped whole, and at limit 6 it fits and the "c" does not.
    /// </summary>
    [Theory]
    [InlineData("abcdefgh一二三四五", 16, "abcdefgh一二三四")]
    [InlineData("abcdefghijklmnop", 16, "abcdefghijklmnop")]
    [InlineData("ab😀", 4, "ab")]
    [InlineData("ab😀c", 6, "ab😀")]
    public void A_name_is_cut_by_width_and_never_inside_a_character(string text, int limit, string kept)
    {
        var original = text;

        UIUtils.LimitStringLength(ref text, limit, out var wasCut);

        Assert.Equal((kept, kept != original), (text, wasCut));
    }

    /// <summary>
    /// 3725 seconds are 1 h 2 min 5 s: the short clock drops the hour and shows 2:05. 90061 are 1
    /// day, 1 h, 1 min and 1 s: the long clock changes to days and hours, while the duration keeps
    /// counting hours, 25 of them. Below zero the clocks stop at 0, but the duration keeps its
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(-5, "0:00", "0:00:00", "-5s", "Just now")]
    [InlineData(59, "0:59", "0:00:59", "59s", "Just now")]
    [InlineData(600, "10:00", "0:10:00", "10m 0s", "10m ago")]
    [InlineData(3600, "0:00", "1:00:00", "1h", "1h ago")]
    [InlineData(3725, "2:05", "1:02:05", "1h 2m", "1h ago")]
    [InlineData(90061, "1:01", "1d 1h", "25h 1m", "1d ago")]
    public void Seconds_read_as_clocks_durations_and_ages(
        long seconds,
        string clock,
        string longClock,
        string duration,
        string age
    )
    {
        using var stage = new UiStage();
        var time = TimeMgr.Instance;

        Assert.Equal(clock, time.SecondToTimeString(seconds, ETimeStringType.Min_Sec));
        Assert.Equal(longClock, time.SecondToTimeString(seconds, ETimeStringType.Hour_Min_Sec));
        Assert.Equal(duration, time.SecondToTimeString(seconds));
        Assert.Equal(age, time.SecondToPastTimeString(seconds));
    }

    [Fact]
    public void A_missing_format_shows_its_key() =>
        Assert.Equal("no_such_text", LanMgr.Instance.Format("no_such_text", 1));

    // The lobby, the cards and the keys call what a hero plays a card; the texts that teach it and name its controls do too.
    [Theory]
    [InlineData("guide_point_card")]
    [InlineData("skill_card_strengthen_default")]
    [InlineData("help_hero_select_desc")]
    [InlineData("guide_rule_title_cards")]
    [InlineData("guide_role_attribute_introduce_top")]
    [InlineData("guide_rule_skills_cast")]
    [InlineData("guide_rule_title_upgrade")]
    [InlineData("guide_rule_upgrade_strengthen")]
    [InlineData("layout_name_2")]
    [InlineData("layout_name_11")]
    [InlineData("quest_casts_desc")]
    public void What_a_hero_plays_is_called_a_card(string key)
    {
        using var stage = new UiStage();

        // A missing text is read as "skill", so that a key that has gone fails the test instead of
        // passing it.
        Assert.DoesNotContain("skill", LanMgr.Instance.GetText(key) ?? "skill", StringComparison.OrdinalIgnoreCase);
    }

    // The quest box opens the quests and the daily gifts together and says whichever has news, while its first-time
    // hint stands beside it whatever it says: the hint speaks of both.
    [Theory]
    [InlineData("lobby_quests_gift", "gift")]
    [InlineData("lobby_quests", "quest")]
    public void The_quest_box_s_hint_speaks_of_what_the_box_says(string label, string word)
    {
        using var stage = new UiStage();

        // The label is checked too, so that rewording the box fails here rather than leaving the
        // hint tied to a word the box no longer says.
        Assert.Contains(word, LanMgr.Instance.GetText(label) ?? "", StringComparison.OrdinalIgnoreCase);
        Assert.Contains(word, LanMgr.Instance.GetText("lobby_quests_hint") ?? "", StringComparison.OrdinalIgnoreCase);
    }
}
