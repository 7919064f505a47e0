/*
 * Checks how the table store reads its binary files: the wire format, the order and keys of rows,
 * progress, errors, release and maps. Files are served from memory through the reader passed to
 * Reload or Init, and Init also takes a callback that is told of each path released. Table and the
 * recorded errors come from the base class TableTest. Loading is expected to go on past a bad file
 * and report it, so most tests compare the errors as well as the rows.
 */
using System.Collections;
using Google.Protobuf;
using RES;

namespace Kelm.Data.Tests;

public sealed class LoadingTests : TableTest
{
    private const string Folder = Table.DefaultFolder;

    [Fact]
    public void A_table_file_is_the_plain_wire_form_of_its_rows()
    {
        // Each field is a tag, field number * 8 + wire type, followed by its value. The id 300 is
        // the varint AC 02: 0x2C + 2 * 128. The float is little-endian, and B0 01 is a tag of two
        // bytes because field 22 gives 176, which is above 127.
        byte[] file =
        [
            0x0A,
            0x10, // items, 16 bytes
            0x08,
            0xAC,
            0x02, // id 300
            0x12,
            0x03,
            (byte)'h',
            (byte)'i',
            (byte)'t', // name
            0x6D,
            0x00,
            0x00,
            0xC0,
            0x3F, // skill_warning_time 1.5
            0xB0,
            0x01,
            0x01, // is_fixed_rotation
        ];
        var row = new EffectProp
        {
            Id = 300,
            Name = "hit",
            SkillWarningTime = 1.5f,
            IsFixedRotation = true,
        };

        Table.Reload(new MemoryTableFiles().AddFile(Folder + "effect_prop.bytes", file).Read);

        Assert.Equal(row, Table.GetEffectProp(300));
        // Writing the row must give back the very same bytes, so reading and writing are both held
        // to the format.
        Assert.Equal(file, Table.m_EffectProp.Schema.Serialize([row]));
    }

    [Fact]
    public void The_catalogue_agrees_with_the_file_names_in_the_schemas()
    {
        // Every table must have a row type of its own; two entries sharing one would bring the
        // distinct count below TableCount.
        Assert.Equal(Table.TableCount, Table.Catalogue.DistinctBy(table => table.Schema.Row).Count());
        foreach (var schema in Table.Catalogue.Where(table => table != Table.m_AudioProp).Select(table => table.Schema))
        {
            var sheets = schema.Row.GetOptions().GetExtension(Tsv2PbExtensions.Mapping);
            // The part of each mapping after '#' must be the schema's name. A row type may have
            // several mappings, provided that they all agree on it.
            Assert.Equal([schema.Name], sheets.Select(sheet => sheet.Split('#')[1]).Distinct());
        }
    }

    [Fact]
    public void Start_up_reports_progress_and_goes_on_past_missing_and_corrupt_files()
    {
        var files = new MemoryTableFiles()
            .Add(new HeroLvProp { Level = 9 })
            .AddFile(Folder + "npc_prop.bytes", [0x0A, 0x7F]);
        List<string> asked = [],
            released = [];
        List<int> progress = [];
        Table.Init(
            path =>
            {
                asked.Add(path);
                // Null stands for a file that cannot be found.
                return path.EndsWith("/chest.bytes") ? null : files.Read(path);
            },
            released.Add,
            Folder
        );

        // LoadData is a routine that does its work as it is stepped, so nothing is loaded until
        // Run has driven it to the end.
        Run(Table.LoadData(() => progress.Add(Table.CurCount)));

        // Progress comes at the counts 1, 6, 11 and so on up to 1 + 5 * 27 = 136, and once more at
        // the end with 139.
        Assert.Equal([.. Enumerable.Range(0, 28).Select(step => 1 + 5 * step), 139], progress);
        Assert.Equal((Folder + "hero_prop.bytes", Folder + "survey_option.bytes"), (asked[0], asked[^1]));
        // Each path is released once, in the order asked for, including the missing and the
        // corrupt file.
        Assert.Equal(asked, released);
        Assert.Equal(9, Table.MaxHeroLevel);
        Assert.Equal([Folder + "npc_prop.bytes"], Table.CorruptFiles);
        Assert.Contains("npc_prop.bytes", Assert.Single(Errors));
        // A missing file is logged as a platform error and does not count among the corrupt ones.
        Assert.Equal([$"bin data is empty. path :{Folder}chest.bytes"], PlatformErrors);
    }

    [Fact]
    public void The_first_row_of_a_key_stays_and_rows_keep_file_order()
    {
        // Covers keys of one number, of two numbers, of an enum and of text. The repeated rows of
        // HeroProp and GlobalProp differ from the first in another field, which shows which one
        // was kept.
        Load(
            new HeroProp { HeroId = 7, Model = 1 },
            new HeroProp { HeroId = 3 },
            new HeroProp { HeroId = 7, Model = 2 },
            new SoldierLineProp { GroupId = 2, Id = 5 },
            new SoldierLineProp { GroupId = 1, Id = 5 },
            new SoldierLineProp { GroupId = 2, Id = 4 },
            new SoldierLineProp { GroupId = 2, Id = 5 },
            new GlobalProp { Key = GlobalType.SkillLvMax, Val = 4 },
            new GlobalProp { Key = GlobalType.SkillLvMax },
            new LocationProp { CountryId = "no" },
            new LocationProp { CountryId = "NO" }
        );

        Assert.Equal([7, 3], Table.m_HeroProp.Keys);
        Assert.Equal(1, Table.GetHeroProp(7)?.Model);
        // Rows come out group by group, the groups in order of first appearance: 4 joins group 2
        // ahead of group 1, and the repeated 2 + 5 is dropped.
        Assert.Equal([(2, 5), (2, 4), (1, 5)], Table.m_SoldierLineProp.Rows.Select(row => (row.GroupId, row.Id)));
        // Id 4 exists, but only in group 2; both parts of the key must match.
        Assert.Null(Table.GetSoldierLineProp(1, 4));
        Assert.Null(Table.GetSoldierLineProp(3, 5));
        Assert.Equal(4, Table.GetGlobalInt(GlobalType.SkillLvMax));
        // Text keys are case-sensitive, so "no" and "NO" are two rows and cause no error.
        Assert.Equal(2, Table.m_LocationProp.Count);
        Assert.Equal(
            [
                $"TABLE_HeroProp already have the same key 7, path {Folder}hero_prop.bytes",
                $"TABLE_SoldierLineProp already have the same key 2 + 5, path {Folder}soldier_line_prop.bytes",
                $"TABLE_GlobalProp already have the same key 76, path {Folder}global_prop.bytes",
            ],
            Errors
        );
    }

    [Fact]
    public void Release_empties_every_index_and_a_second_load_fills_them_again()
    {
        IMessage[] rows =
        [
            new LevelProp { Id = 1 },
            new GuideCallProp { Name = "go" },
            new HeroSkillCardList { HeroId = 1 },
        ];
        Load(rows);

        Table.Release();

        Assert.Equal(
            (null, null, 0, 0),
            (Table.GetLevelProp(1), Table.GetGuideCallProp("go"), Table.GetLevels().Count, Table.MaxHeroLevel)
        );
        Load(rows);
        // The list and the lookup share one row object, and a single entry shows that nothing is
        // left from the first load.
        Assert.Same(Table.GetLevelProp(1), Assert.Single(Table.GetLevels()));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_map_is_read_afresh_and_released_whether_or_not_it_loads()
    {
        // The lone byte 0xFF announces a further byte that never comes, so this map cannot be
        // parsed.
        var files = new MemoryTableFiles()
            .AddMap("vale", new MapInfo { Id = 4 })
            .AddFile(Table.MapFilePath("torn"), [0xFF]);
        List<string> released = [];
        Table.Init(files.Read, released.Add, Folder);

        Assert.Equal(4, Table.GetMapInfo("vale")?.Id);
        // Maps are not cached: each call parses the file again and returns a new object.
        Assert.NotSame(Table.GetMapInfo("vale"), Table.GetMapInfo("vale"));
        Assert.Null(Table.GetMapInfo("torn"));
        Assert.Null(Table.GetMapInfo("gone"));

        // One release for each of the five calls above: three for "vale", one for "torn" and one
        // for "gone".
        Assert.Equal(5, released.Count);
        Assert.Contains("/res/data/map_info/torn.bytes", Errors[0]);
        Assert.Equal("LoadMapInfo failed. filename:gone", Errors[^1]);
    }

    /// <summary>
    /// Drives a routine to its end at once, running any routine it yields before going on. Other
    /// yielded values are ignored, so nothing waits.
    /// </summary>
    private static void Run(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
            if (routine.Current is IEnumerator inner)
            {
                Run(inner);
            }
        }
    }
}
