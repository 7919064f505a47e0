/*
 * Checks the server's own reading of its embedded YAML rules against YamlDotNet's reflection-based
 * reading. One test deserializes each rules file with the library and compares the result with
 * what ServerContent.Load returns. The other compares the two naming conventions directly, in both
 * directions, over hand-picked names and those that RulesTypes gathers by walking the rules' types
 * from ServerContent. Outcome lets that comparison cover names on which a convention throws.
 */
using System.Reflection;
using System.Text.Json;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace Kelm.LocalServer.Tests;

/// <summary>The server's own rules, read with names worked out by hand, as the YAML reader's own convention reads them.</summary>
public sealed class ServerContentTests
{
    /// <summary>
    /// Manifest resource names, in the same order as the array of loaded sections in the test
    /// below: the two are paired by index, so a new file needs its entry at the same place in both.
    /// </summary>
    private static readonly string[] Files =
    [
        "new_player.yaml",
        "matches.yaml",
        "robots.yaml",
        "quests.yaml",
        "messages.yaml",
    ];

    [Fact]
    public void The_rules_read_as_the_readers_own_names_read_them()
    {
        var library = new DeserializerBuilder()
            .WithNamingConvention(UnderscoredNamingConvention.Instance)
            .WithEnumNamingConvention(UnderscoredNamingConvention.Instance)
            .WithDuplicateKeyChecking()
            .Build();
        var content = ServerContent.Load();
        object[] read = [content.NewPlayer, content.Matches, content.Robots, content.Quests, content.Messages];

        for (var i = 0; i < Files.Length; i++)
        {
            using var file = new StreamReader(
                typeof(ServerContent).Assembly.GetManifestResourceStream(Files[i])
                    ?? throw new FileNotFoundException(Files[i])
            );
            // The loaded section's runtime type tells the library what to build, so both sides
            // have the same shape.
            var expected = library.Deserialize(file, read[i].GetType());
            // Compared as JSON text, so that nested objects and collections count by their
            // contents rather than by reference.
            Assert.Equal(JsonSerializer.Serialize(expected), JsonSerializer.Serialize(read[i]));
        }
    }

    /// <summary>
    /// Every name that the rules' types hold, and names that the files could hold: separators doubled, at the ends, before
    /// a digit or a capital, capitals in a row, and names beyond ASCII or empty, which the reader's own convention takes.
    /// </summary>
    [Fact]
    public void Names_map_both_ways_as_the_readers_own_convention_maps_them()
    {
        List<string> names =
        [
            "",
            "a",
            "A",
            "_",
            "-",
            "__a",
            "a__b",
            "a_-b",
            "a_B",
            "a-b-c",
            "a_1",
            "a1b",
            "_leading",
            "trailing_",
            "Trailing-",
            "ID",
            "HTTPServer",
            "ai_module",
            "AiModule",
            "aiModule",
            "use_hero_win_battle",
            "USE_HERO_BATTLE",
            "kelm team",
            "x_\u212A",
            "caf\u00E9_au_lait",
            "\u00C9t\u00E9",
        ];
        foreach (var type in RulesTypes(typeof(ServerContent)))
        {
            names.AddRange(type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => p.Name));
            if (type.IsEnum)
            {
                names.AddRange(Enum.GetNames(type));
                // The underscored spelling too, as a file would write it: AiModule is also tried
                // as ai_module, which gives Reverse a realistic input.
                names.AddRange(Enum.GetNames(type).Select(UnderscoredNamingConvention.Instance.Apply));
            }
        }

        foreach (var name in names)
        {
            Assert.Equal(
                Outcome(UnderscoredNamingConvention.Instance.Apply, name),
                Outcome(UnderscoredNames.Instance.Apply, name)
            );
            Assert.Equal(
                Outcome(UnderscoredNamingConvention.Instance.Reverse, name),
                Outcome(UnderscoredNames.Instance.Reverse, name)
            );
        }
    }

    /// <summary>
    /// Gives the mapped name, or the exception's type name if the map throws, so two conventions
    /// agree on a bad name when they fail with the same type.
    /// </summary>
    private static string Outcome(Func<string, string> map, string name)
    {
        try
        {
            return map(name);
        }
        catch (Exception error)
        {
            return error.GetType().Name;
        }
    }

    /// <summary>The type, the types of its properties and of what they hold, to the enumerations.</summary>
    private static HashSet<Type> RulesTypes(Type root)
    {
        HashSet<Type> found = [];
        var waiting = new Stack<Type>([root]);
        while (waiting.TryPop(out var type))
        {
            // Plain core types such as string and int end the walk, but generic ones such as
            // List<T> go on, to reach their arguments. Add returns false for a type already found,
            // which keeps types that refer to each other from looping forever.
            if (type.Assembly == typeof(object).Assembly && !type.IsGenericType || !found.Add(type))
            {
                continue;
            }

            foreach (var argument in type.GetGenericArguments())
            {
                waiting.Push(argument);
            }
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                waiting.Push(property.PropertyType);
            }
        }

        return found;
    }
}
