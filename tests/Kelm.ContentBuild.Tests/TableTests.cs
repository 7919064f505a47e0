/*
 * Builds small YAML sources into table files and checks either the loaded rows or the exact
 * mistakes reported. Tests of valid sources write them with SourceFolder.With and call Load, which
 * builds, insists on no mistakes and reads the output into a new Table. Tests of broken sources
 * call Build directly and compare the messages, whose file and line are part of what is checked.
 * Files read straight from the folder exist only once Load has built them.
 */
using System.Text;
using Kelm.Common;
using Kelm.Data;
using RES;

namespace Kelm.ContentBuild.Tests;

public sealed class TableTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with an
    /// empty folder of its own.
    /// </summary>
    private readonly SourceFolder mFolder = new();

    [Fact]
    public void Rows_and_their_shorthands_reach_the_table_store_in_source_order()
    {
        // The three files depend on each other across folders: the constants top and mark stand in
        // npcs/later.yaml but are used in tables/options.yaml, and the piece named mark is defined
        // in one file and included from another. The piece and the constant share a name without
        // clashing: "use: mark" picks the piece, while "number: mark" evaluates to 3 * 10 = 30.
        mFolder
            .With(
                "tables/shared.pieces.yaml",
                """
                mark:
                  params: { number: 0, size: 2 }
                  status_effect_prop: [{ id: $(number), name: mark_$(number), skill_effect_id: $(number) }]
                  effect_groups:
                    $(number):
                      - { for: { n: 1..$(size) }, skill_effect_type: buff_change_property, skill_effect_type_param: [AttrType.defence, 0, -$(n)] }
                """
            )
            .With(
                "tables/options.yaml",
                """
                global_prop: { skill_lv_max: top + 1, GLOBAL_TYPE_HUD_STAY_TIME: "max(2, 3) * 1000" }
                effect_prop: [{ id: 7, mount_type: TopOffset, skill_warning_time: 1 / 4, skin: {} }]
                guide_button_prop: [{ name: a, view_type: battle, button_type: skill }, { name: b, view_type: chest_info, button_type: open_chest }]
                npc_property_prop:
                  - { for: { id: [9, 8], n: 1..top }, id: $(id), intensity: $(n), attr_array: [[health, 100 * 1.5 ^ ($(n) - 1)]] }
                """
            )
            .With(
                "npcs/later.yaml",
                """
                constants: { top: 3, mark: top * 10 }
                include: [{ use: mark, number: mark }]
                """
            );

        var table = Load();

        // With top = 3, "top + 1" gives 4, and "max(2, 3) * 1000" gives 3000. One key is written
        // in short form, the other with its full GLOBAL_TYPE_ name.
        Assert.Equal(
            (4, 3000),
            (table.GetGlobalInt(GlobalType.SkillLvMax), table.GetGlobalInt(GlobalType.HudStayTime))
        );
        // Whole-row equality also proves that the inline skin leaves no trace in the effect row
        // and that fields not written keep their defaults.
        Assert.Equal(
            new EffectProp
            {
                Id = 7,
                MountType = CharMountType.TopOffset,
                SkillWarningTime = 0.25f,
            },
            table.GetEffectProp(7)
        );
        // The empty skin written inside effect 7 becomes a row of its own, with the key 7 * 100 +
        // 1.
        Assert.Equal([701], table.m_EffectSkinProp.Keys);
        // The button rows name no id, so they are numbered from 1 in source order.
        Assert.Equal(GuideButtonType.Skill, table.GetGuideButtonProp(1)?.ButtonType);
        // The source may shorten an enum value: open_chest finds GuideButtonOpenChest.
        Assert.Equal(GuideButtonType.GuideButtonOpenChest, table.GetGuideButtonProp(2)?.ButtonType);
        // The loop lists 9 before 8, and the keys must come out in that order, not sorted.
        Assert.Equal([9, 8], table.m_NpcPropertyProp.Keys);
        // n runs from 1 to top, both included: 100 * 1.5^0, 100 * 1.5^1 and 100 * 1.5^2.
        Assert.Equal([100, 150, 225], table.m_NpcPropertyProp[8].Values.Select(row => row.AttrArray[0].BaseAttr));
        Assert.Equal(30, table.GetStatusEffectProp(30)?.SkillEffectId);
        // Ids are group * 1000 + order. Group 30 gets two steps because the include leaves size at
        // its default of 2.
        Assert.Equal([30001, 30002], table.m_SkillEffectProp.Keys);
        // The second step has n = 2, so "-$(n)" becomes -2, and the enum name in the list becomes
        // its number.
        Assert.Equal([(int)AttrType.Defence, 0, -2], table.GetSkillEffectProp(30002)?.SkillEffectTypeParam);
    }

    [Fact]
    public void Variants_override_their_defaults_and_splice_steps_into_a_group()
    {
        // Each entry of "each" makes one copy of the piece, with i counting from 0, so the ids are
        // 5 and 6. The first copy keeps the empty default of extra, the second replaces it with
        // one step.
        mFolder.With(
            "cards/a.yaml",
            """
            include:
              - params: { id: $(i+5), extra: [] }
                each: [{}, { extra: [{ skill_effect_type: get_crystal, skill_effect_type_param: $(id) }] }]
                effect_groups: { $(id): [$(extra), { skill_effect_type: train_level_up }] }
            """
        );

        var table = Load();

        // The empty list adds no step to group 5, which holds just 5001. In group 6 the spliced
        // step comes first as 6001 and pushes train_level_up to 6002.
        Assert.Equal([5001, 6001, 6002], table.m_SkillEffectProp.Keys);
        // A single value stands for a list of one, here the id 6 of the second variant.
        Assert.Equal([6], table.GetSkillEffectProp(6001)?.SkillEffectTypeParam);
    }

    [Fact]
    public void Formulas_texts_and_layouts_become_files_of_their_own()
    {
        // The two English files must end up in one text file, in the order of their paths.
        mFolder
            .With("lang/en/a.yaml", "hello: Hello")
            .With("lang/en/b.yaml", "left: '{0} left'")
            .With(
                "tables/a.yaml",
                """
                constants: { bonus: -5 }
                damage_change_status_effect_prop: [{ id: 4, total_value: "self.Health // 2 - bonus" }]
                default_layout_prop: [{ id: 1, items: { 14: { posX: 1.5 }, 0: {} } }]
                """
            );

        var table = Load();

        // Turns a missing file into an empty string, so that the comparison fails with readable
        // text instead of an exception.
        string Chunk(string name) =>
            Encoding.UTF8.GetString(table.LoadAllBytes($"{Table.DefaultFolder}{name}.bytes") ?? []);
        // The constant is written out as its value, in parentheses: in Lua, a minus followed
        // directly by "-5" would start a comment. The function is named after the row's id, 4.
        Assert.Equal(
            "damage_change_status_effect_prop_total_value = {\n  _4 = function() return self.Health // 2 - (-5) end,\n}\n",
            Chunk("damage_change_status_effect_prop_total_value")
        );
        // A formula column that no row uses still gets its file, with an empty table in it.
        Assert.Equal("skill_effect_prop_formula = {\n}\n", Chunk("skill_effect_prop_formula"));
        var texts = LanguagePropArray.Parser.ParseFrom(mFolder.Read("/res/data/lan/en.bytes"));
        Assert.Equal([("hello", "Hello"), ("left", "{0} left")], texts.Items.Select(row => (row.Id, row.Text)));
        var layouts = Proto.Storage.BattleLayoutPropArray.Parser.ParseFrom(
            mFolder.Read(Table.DefaultFolder + "default_layout_prop.bytes")
        );
        // Layout items keep source order, 14 before 0, and an item written as {} is kept with its
        // position at zero.
        Assert.Equal([(14, 1.5f), (0, 0)], layouts.Items[0].Items.Select(item => (item.Key, item.Value.PosX)));
    }

    [Theory]
    [InlineData("\nheroes: []", "2: there is no table heroes")]
    [InlineData("cs_msg:\n- cmd: 1\n  nope: 2", "3: CSMsgProp has no field 'nope'")]
    [InlineData("cs_msg:\n- [1, 2]", "2: CSMsgProp has only 1 fields")]
    [InlineData("cs_msg:\n- cmd: 1\n- cmd: 2 - 1", "3: cs_msg 1 is also at tables/a.yaml:2")]
    [InlineData("cs_msg:\n- cmd: 1.5", "2: expected a whole number")]
    [InlineData("cs_msg:\n- cmd: 2 ^ 31", "2: 2147483648 does not fit")]
    [InlineData("cs_msg:\n- cmd: 1 / 0", "2: '1 / 0' is not a finite number")]
    [InlineData("cs_msg:\n- cmd: (1 +", "2: expected a number")]
    [InlineData("cs_msg:\n- cmd: nope", "2: there is no constant nope")]
    [InlineData("constants: { a: a + 1 }\ncs_msg: [[a]]", "1: the constant a depends on itself")]
    [InlineData("cs_msg:\n- { for: { n: 5..1 }, cmd: $(n) }", "2: the range 5..1 must rise")]
    [InlineData(
        "skill_warning_prop:\n- { id: 1, type: blob }",
        "2: SkillWarningType has no value 'blob' (known: rect_aabb, circle"
    )]
    [InlineData("status_effect_prop:\n- id: 1\n  effect_id: 9", "3: there is no effect_prop with id 9")]
    [InlineData("trigger_prop:\n- { id: 1, skill_effect_id: 9 }", "2: there is no effect group 9")]
    [InlineData("location_prop:\n- { country_id: no, text_id: norway }", "2: there is no text norway")]
    [InlineData("chat_expression_prop:\n- [1, grin]", "2: there is no asset /res/ui/icon/chat_expression/grin.png")]
    [InlineData("effect_prop:\n- id: 3", "2: there is no skin_effect_prop with id 301")]
    [InlineData("hero_lv_prop:\n- level: 1\n- level: 3", "3: level must count up from 1 without a gap")]
    [InlineData("skill_card_grade:\n- [1, 5]\n- [2, 5]", "3: total_score must rise")]
    [InlineData(
        "\nchat_option: { battle_quick_chat_cd: 1, language_channel_max_cout: 1, team_channel_max_cout: 1 }",
        "2: there is no chat_option with key PrivateChannelMaxCout"
    )]
    [InlineData(
        "skill_effect_prop:\n- { id: 1002, skill_effect_type: train_level_up }",
        "2: id must be group * 1000 + order"
    )]
    [InlineData(
        "effect_groups:\n  1: { skill_effect_type: heal, skill_effect_type_param: [1] }",
        "2: skill_effect_type_param must hold at least 6"
    )]
    [InlineData(
        "effect_groups:\n  1: { skill_effect_type: add_state, skill_effect_type_param: 7 }",
        "2: there is no status_effect_prop with id 7"
    )]
    [InlineData(
        "effect_groups:\n  1: { skill_effect_type: train_level_up, use_formula: true }",
        "2: use_formula must be set exactly"
    )]
    [InlineData(
        "status_effect_prop: [{ id: 1, skill_effect_id: 1 }]\neffect_groups: { 1: { skill_effect_type: train_level_up } }",
        "2: skill_effect_type must be a buff_"
    )]
    [InlineData(
        "sub_skill_prop: [[1]]\nskill_prop: [{ no_cast_action: true, multi_stage_skill_array: [[1]] }]",
        "2: cooldown must be above 0"
    )]
    [InlineData(
        "line_track_prop: [{ id: 1, toward_type: fix_position }]\nfly_magic_prop: [{ id: 1, life: 1, count: 1, track_id: 1 }]\n"
            + "effect_groups: { 1: { search_type: target, skill_effect_type: cast_fly_magic, skill_effect_type_param: 1 } }",
        "3: search_type must fit the projectile's track"
    )]
    [InlineData(
        "line_track_prop: [{ id: 1, toward_type: fix_direction }]\nchar_move_magic_prop: [{ id: 1, life: 1, track_id: 1 }]\n"
            + "effect_groups: { 1: { skill_effect_type: cast_move_magic, skill_effect_type_param: [1, 2] } }",
        "3: skill_effect_type_param must name a destination that fits"
    )]
    [InlineData(
        "\neffect_groups: { 1: { skill_effect_type: rand_skill } }",
        "2: skill_effect_type must be in a group that a trigger"
    )]
    [InlineData("\nstatus_effect_prop: [{ id: 60 }]", "2: skill_effect_id must forbid moving")]
    [InlineData(
        "\nsub_skill_prop: [{ sub_skill_id: 1, check_view: true, manual_search_target_info: [1, friendly] }]",
        "2: check_view must be false for a search among friends"
    )]
    [InlineData(
        "\nskill_frame_prop: [{ id: 1, total_frame: 3, speed_rate: 100, effect_exe_array: [[3], [3]] }]",
        "2: effect_exe_array must leave a battle frame"
    )]
    [InlineData(
        "line_track_prop: [[1]]\nfly_magic_prop: [{ id: 1, life: 1, count: 1, track_id: 1, half_angle: 9 }]",
        "2: half_angle must be 0"
    )]
    public void A_broken_row_is_reported_once_at_its_line(string source, string mistake) =>
        Assert.StartsWith("tables/a.yaml:" + mistake, Assert.Single(mFolder.With("tables/a.yaml", source).Build()));

    /// <summary>
    /// Most cases use a word or sign that formulas may not contain. The one with "end" would close
    /// the generated function and add a second entry to the table around it. The last has only
    /// permitted parts but is incomplete, so it is the compile step that turns it down.
    /// </summary>
    [Theory]
    [InlineData("2 ^ self.Level", "cannot use '^'")]
    [InlineData("math.floor(1)", "cannot use 'math.floor'")]
    [InlineData("self.Mana", "cannot use 'self.Mana'")]
    [InlineData("local_var.Rand(1, 2)", "cannot use 'local_var.Rand'")]
    [InlineData("1 --2", "cannot use '--'")]
    [InlineData("1 end, _5 = function() return 2", "cannot use 'end'")]
    [InlineData("(self.Level +", "does not compile")]
    public void A_formula_outside_the_sandbox_is_refused(string formula, string mistake)
    {
        mFolder.With("tables/a.yaml", $"damage_change_status_effect_prop:\n- total_value: '{formula}'");

        // Escaped because the messages contain signs such as '^', '.' and '(' that mean something
        // else in a pattern.
        Assert.Matches(
            $"^tables/a.yaml:2: .*{System.Text.RegularExpressions.Regex.Escape(mistake)}",
            Assert.Single(mFolder.Build())
        );
    }

    [Fact]
    public void A_text_is_written_once_and_in_every_language()
    {
        // English is the measure for the other languages: French lacks "two" and has a "six" that
        // English does not know.
        mFolder
            .With("lang/en/a.yaml", "one: 1\ntwo: 2")
            .With("lang/en/b.yaml", "two: 2")
            .With("lang/fr/a.yaml", "one: 1\nsix: 6");

        Assert.Equal(
            [
                "lang/en/b.yaml:1: the text two is also at lang/en/a.yaml:2",
                "lang/fr/a.yaml:1: fr lacks the text two",
                "lang/fr/a.yaml:2: there is no text six",
            ],
            mFolder.Build()
        );
    }

    public void Dispose() => mFolder.Dispose();

    /// <summary>
    /// Builds the folder and reads the result into a table store of its own, so Table.Instance
    /// stays as it is. A mistake in the build or an error logged while loading fails the test here,
    /// before any row is compared.
    /// </summary>
    private Table Load()
    {
        Assert.Empty(mFolder.Build());
        // Must exist before Reload, or errors logged during loading would be missed.
        using var log = new ErrorRecorder();
        var table = new Table();
        table.Reload(mFolder.Read);
        Assert.Empty(log.Errors);
        return table;
    }
}
