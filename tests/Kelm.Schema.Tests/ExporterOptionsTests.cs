/*
 * Reads the custom options on the RES table descriptors and compares them with the captions, value
 * names and sheet lists expected. Captions and Name look the options up for single fields and enum
 * values, while reflection over the assembly gathers the table files for the checks that span
 * them.
 */
using Google.Protobuf.Reflection;
using RES;

namespace Kelm.Schema.Tests;

// The table schemas carry what the sheet exporter needs: column captions, value names and the sheets of each row.
public sealed class ExporterOptionsTests
{
    [Fact]
    public void Columns_and_values_carry_their_captions_and_roots_carry_none()
    {
        Assert.Equal(["英雄ID"], Captions(HeroProp.Descriptor, "hero_id"));
        Assert.Equal(["技能ID"], Captions(SkillListArray.Descriptor, "skill_id"));
        // One column has a caption for each language sheet; the part after # is a sheet name that
        // the mapping of LanguageProp also uses.
        Assert.Equal(
            ["中文简体#lan_chinese_prop", "英文#lan_english_prop", "泰文#lan_thailand_prop"],
            Captions(LanguageProp.Descriptor, "text")
        );
        Assert.Equal("英雄", Name(GameEntityType.Hero));
        Assert.Equal("敌对", Name(FactionResult.Hostile));
        Assert.Null(Name(GameEntityType.None));
        Assert.Contains(Tsv2PbReflection.Descriptor, KeywordsReflection.Descriptor.Dependencies);

        // Generated reflection classes are found by name, so a new RES schema joins these checks
        // without being listed here.
        var tables = typeof(HeroProp)
            .Assembly.GetTypes()
            .Where(type => type.Namespace == "RES" && type.Name.EndsWith("Reflection"))
            .Select(type => (FileDescriptor)type.GetProperty("Descriptor")!.GetValue(null)!)
            .ToList();
        // The list pattern matches only a message whose single field is items; a second field
        // would stop it counting as a root.
        var roots = tables
            .SelectMany(file => file.MessageTypes)
            .Where(message =>
                message.Name.EndsWith("Array") && message.Fields.InDeclarationOrder() is [{ Name: "items" }]
            )
            .ToList();
        // The exact count changes with each root added or removed, and keeps the check below from
        // passing on an empty list.
        Assert.Equal(143, roots.Count);
        Assert.All(roots, root => Assert.Empty(Captions(root, "items")));
        Assert.All(
            tables
                .Single(file => file.Name == "map_info.proto")
                .MessageTypes.SelectMany(m => m.Fields.InFieldNumberOrder()),
            field => Assert.Null(field.GetOptions())
        );
    }

    [Fact]
    public void Language_rows_come_from_three_sheets_of_each_of_thirty_workbooks()
    {
        var sheets = LanguageProp.Descriptor.GetOptions().GetExtension(Tsv2PbExtensions.Mapping);

        Assert.Equal(90, sheets.Count);
        Assert.Equal(("lan_bag_prop#lan_chinese_prop", "lan_survey_prop#lan_thailand_prop"), (sheets[0], sheets[^1]));
        // Order matters: each run of three must go Chinese, English, Thai, which with 90 entries
        // makes 30 runs.
        Assert.All(sheets.Chunk(3), workbook =>
            Assert.Equal(
                ["lan_chinese_prop", "lan_english_prop", "lan_thailand_prop"],
                workbook.Select(sheet => sheet.Split('#')[1])
            )
        );
        Assert.Equal(30, sheets.Select(sheet => sheet.Split('#')[0]).Distinct().Count());
    }

    /// <summary>
    /// A field with no options yields null, turned into an empty list so that callers can compare
    /// it directly.
    /// </summary>
    private static IEnumerable<string> Captions(MessageDescriptor message, string field) =>
        message.FindFieldByName(field).GetOptions()?.GetExtension(Tsv2PbExtensions.Field) ?? [];

    private static string? Name<T>(T value)
        where T : Enum =>
        KeywordsReflection
            .Descriptor.EnumTypes.Single(type => type.ClrType == typeof(T))
            .FindValueByNumber(Convert.ToInt32(value))
            .GetOptions()
            ?.GetExtension(Tsv2PbExtensions.Name);
}
