/*
 * Checks how ConfigMgr reads its XML text, what it falls back on when values are missing or
 * malformed, and which documents it refuses, and how VersionInfo parses a version. InitFromString
 * reports refusal by returning false, and the getters are then asked what was kept. Tests of
 * single sections go through Read, which wraps them in a root element and insists that the text is
 * accepted.
 */
namespace Kelm.Client.Tests;

public sealed class ConfigTests
{
    /// <summary>
    /// Addresses and ports are paired by position, and an empty entry after a last semicolon is
    /// ignored on both sides. One bad port, such as 0, 99999 or a word, discards the whole gateway,
    /// and with it the configuration.
    /// </summary>
    [Theory]
    [InlineData("a;b", "1;2", "x [a:1][b:2]")]
    [InlineData("a;", "1;", "x [a:1]")]
    [InlineData("a", "high", null)]
    [InlineData("a", "99999", null)]
    [InlineData("a;b", "-1;abc", null)]
    [InlineData("a;b", "1;0", null)]
    [InlineData("a;b", "1", null)]
    [InlineData("a;b", "1;", null)]
    public void A_gateway_needs_a_port_for_each_address_and_a_configuration_without_one_is_damaged(
        string ips,
        string ports,
        string? expected
    )
    {
        var config = new ConfigMgr();
        var isRead = config.InitFromString(
            $"""<config><Server enable="TRUE"><any name="x" ip="{ips}" port="{ports}"/></Server></config>"""
        );

        Assert.Equal((expected is not null, expected), (isRead, config.GetServerConfig()?[0].ToString()));
        // The attribute is written TRUE, so this also shows that capitals are accepted.
        Assert.Equal(expected is not null, config.IsServerEnable());
    }

    [Fact]
    public void A_missing_attribute_keeps_its_default_except_among_the_connection_switches()
    {
        var config = Read("""<FrameRate normal_rate="fast"/><ConnClient/><Update mobile_data_tip_limit="3"/>""");

        // A rate that is present but no number reads as 0, while the absent high rate stays at 50.
        Assert.Equal((50, 0, true), (config.HighRate, config.NormalRate, config.DefaultHighRate));
        // The limit is multiplied on reading: 3 becomes 3 * 1024 = 3072.
        Assert.Equal(
            (false, true, 3072),
            (config.IosEnableIPv6, config.FightCheckNumUseSvnVersion, config.MobileDataTipLimit)
        );
    }

    [Fact]
    public void The_first_announcement_of_a_language_holds()
    {
        var config = Read(
            """<Announcement base_url="news/"><a lan_id="1" url="en"/><a lan_id="1" url="again"/></Announcement>"""
        );

        Assert.Equal(("news/en", null), (config.GetAnnouncementUrl(1), config.GetAnnouncementUrl(2)));
    }

    /// <summary>
    /// Broken XML must give false rather than throw. The last case does have a section, but also
    /// declares a document type with an entity.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<config/>")]
    [InlineData("<config><Server")]
    [InlineData("""<!DOCTYPE c [<!ENTITY e "x">]><c><Server enable="&e;"/></c>""")]
    public void A_document_without_sections_is_refused(string text) =>
        Assert.False(new ConfigMgr().InitFromString(text));

    [Fact]
    public void A_refused_document_is_named_in_the_log_by_its_length_and_digest_alone()
    {
        const string Text = "<secret key=\"hunter2\"/>";
        using var log = new ErrorRecorder();

        Assert.False(new ConfigMgr().InitFromString(Text));

        // Comparing the whole line proves that none of the refused text reaches the log.
        Assert.Equal([$"[error]no valid node found. 23 characters, MD5 {Utils.GetTextMD5(Text)}"], log.Errors);
    }

    /// <summary>
    /// Four numbers leave every field at 0, whereas a bad second one keeps the 1 already read and
    /// drops all that follows.
    /// </summary>
    [Theory]
    [InlineData("1.2.3.4.5", true, "1.2.3.4.5")]
    [InlineData("1.2.3.4", false, "0.0.0.0.0")]
    [InlineData("1.x.3.4.5", false, "1.0.0.0.0")]
    public void A_version_has_five_whole_numbers(string text, bool parses, string read) =>
        Assert.Equal((parses, read), (VersionInfo.TryParseFrom(text, out var version), version.ToString()));

    private static ConfigMgr Read(string sections)
    {
        var config = new ConfigMgr();
        Assert.True(config.InitFromString($"<config>{sections}</config>"));
        return config;
    }
}
