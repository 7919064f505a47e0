using System.Text;
using Google.Protobuf;

namespace Kelm.Battle.Tests;

/// <summary>A small but complete game in code. A test changes or adds rows, then starts a battle on it.</summary>
internal sealed partial class Arena
{
    /// <summary>Waves, bosses, trains and a gather event, with a time limit of three minutes.</summary>
    public const int FullLevel = 1;

    /// <summary>The same map with nothing that spawns NPCs, and no time limit.</summary>
    public const int QuietLevel = 2;

    public const int Archer = 1;
    public const int Warden = 2;
    public const int HeroHealth = 100_000;
    public const int HeroAttack = 5_000;

    public Arena()
    {
        AddOptions();
        AddHeroes();
        AddSkills();
        AddNpcs();
        AddLevels();
    }

    public List<IMessage> Rows { get; } = [];
    public MapInfo Map { get; } = ArenaMap.Layout();

    /// <summary>Paths that the battle will not find.</summary>
    public HashSet<string> MissingFiles { get; } = [];

    /// <summary>Three blue seats, then three red ones; an archer, a warden and an archer on each side.</summary>
    public static BattleData Match(int level = FullLevel, int seed = 1, int players = 0) =>
        new()
        {
            LevelId = level,
            RandSeed = seed,
            FramesPerSecond = 20,
            RankGradeId = 1,
            SkillCardAvrLv = 1,
            Fighters = { Enumerable.Range(0, 6).Select(seat => Fighter(seat, isRobot: seat >= players)) },
        };

    /// <summary>The quiet level with six players, so that nothing happens but what the test does.</summary>
    public static BattleData QuietMatch() => Match(QuietLevel, players: 6);

    public static Entity Hero(int seat) => GameWorld.Instance.EntityMgr.GetHeros()[seat];

    public Arena Add(params IEnumerable<IMessage> rows)
    {
        Rows.AddRange(rows);
        return this;
    }

    public T Row<T>(Func<T, bool> match) => Rows.OfType<T>().Single(match);

    public LevelProp Level(int id) => Row<LevelProp>(level => level.Id == id);

    public HeadlessBattle Start(BattleData? data = null, bool guideLevel = false)
    {
        Load();
        return new HeadlessBattle(data ?? QuietMatch(), guideLevel);
    }

    public void Load()
    {
        var shields = Rows.OfType<DamageChangeStatusEffectProp>().ToList();
        var files = new MemoryTableFiles()
            .Add(Rows)
            .AddMap(ArenaMap.Name, Map)
            .AddFile(Table.MapFilePath(Map.NavFilename), ArenaMap.Mesh().ToByteArray());
        AddFormulas(
            files,
            "skill_effect_prop_formula",
            Rows.OfType<SkillEffectProp>().Select(row => (row.Id, row.Formula))
        );
        AddFormulas(
            files,
            "damage_change_status_effect_prop_total_value",
            shields.Select(row => (row.Id, row.TotalValue))
        );
        AddFormulas(
            files,
            "damage_change_status_effect_prop_change_value",
            shields.Select(row => (row.Id, row.ChangeValue))
        );
        Table.Instance.Reload(path => MissingFiles.Contains(path) ? null : files.Read(path));
    }

    private static void AddFormulas(MemoryTableFiles files, string name, IEnumerable<(int Id, string Text)> formulas)
    {
        var functions = formulas
            .Where(formula => formula.Text != "")
            .Select(formula => $"_{formula.Id} = function() return {formula.Text} end");
        files.AddFile(
            $"{Table.DefaultFolder}{name}.bytes",
            Encoding.UTF8.GetBytes($"{name} = {{ {string.Join(",\n", functions)} }}")
        );
    }

    private static FighterData Fighter(int seat, bool isRobot)
    {
        var hero = seat % 3 == 1 ? Warden : Archer;
        return new()
        {
            Uid = (ulong)seat + 1,
            NickName = $"seat {seat}",
            TeamFlag = (int)(seat < 3 ? TeamFlag.TeamBlue : TeamFlag.TeamRed),
            Hero = hero,
            InitSkills = { Cards(hero) },
            Health = HeroHealth,
            Attack = HeroAttack,
            IsRobot = isRobot,
            AiLevel = 2,
            AiModel = 4,
        };
    }
}
