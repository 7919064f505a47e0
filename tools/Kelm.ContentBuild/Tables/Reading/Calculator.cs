/*
 * Evaluates the arithmetic in a field by recursive descent. Number gives each source its own
 * Parser, which splits the text into a queue of tokens and consumes it through Sum, Product, Power
 * and Operand, from the loosest binding to the tightest. A name leads back to the calculator's
 * ValueOf, which evaluates the constant's definition with a new Parser, so constants may build on
 * one another. Whole adds rounding and a range check for integer fields.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Kelm.ContentBuild;

/// <summary>
/// Works out what stands in a number field: numbers, constants and "EnumType.value", joined by + - * / % ^ and
/// brackets, and min, max and floor.
/// </summary>
internal sealed partial class Calculator(IReadOnlyDictionary<string, Node> constants)
{
    /// <summary>
    /// The constants being worked out at this moment. With A = "B + 1" and B = "A", the second
    /// request for A finds it here and fails instead of recursing without end.
    /// </summary>
    private readonly HashSet<string> mOpenConstants = [];

    public int Whole(Node source) => Whole<int>(source);

    /// <summary>A calculation is rounded to the nearest whole number; a plain fraction is a mistake of unit.</summary>
    public T Whole<T>(Node source)
        where T : IBinaryInteger<T>
    {
        var value = Number(source);
        // Only text that is itself a number is refused: "2.5" fails, while "5 / 2" gives 3, and so
        // does the name of a constant defined as 2.5.
        if (!double.IsInteger(value) && double.TryParse(source.AsText(), CultureInfo.InvariantCulture, out _))
        {
            throw source.Fail($"expected a whole number, not '{source}'");
        }

        var rounded = Math.Round(value, MidpointRounding.AwayFromZero);
        // Saturating clamps a value outside the type's range, and the comparison below then
        // notices the difference: -1 read as uint becomes 0, which is not -1, so the failure
        // carries the place of the source.
        var whole = T.CreateSaturating(rounded);
        return double.CreateChecked(whole) == rounded ? whole : throw source.Fail($"{rounded} does not fit this field");
    }

    public double Number(Node source)
    {
        var parser = new Parser(this, source);
        var value = parser.ReadAll();
        // Division by zero does not throw for doubles but yields infinity or NaN, which is stopped
        // here.
        return double.IsFinite(value) ? value : throw source.Fail($"'{source}' is not a finite number");
    }

    private double ValueOf(string name, Node source)
    {
        if (!constants.TryGetValue(name, out var definition))
        {
            // Constants come first, so one named like "Type.value" hides the enumeration value.
            // The type's name must match in letter case; the value's need not.
            return name.Split('.') is [var type, var value] && EnumNames.FindType(type) is { } enumeration
                ? EnumNames.Parse(enumeration, new ScalarNode(source.At, value))
                : throw source.Fail($"there is no constant {name}");
        }

        if (!mOpenConstants.Add(name))
        {
            throw definition.Fail($"the constant {name} depends on itself");
        }

        try
        {
            return Number(definition);
        }
        finally
        {
            // Removed after a failure too, or the next field that uses the constant would be told
            // that it depends on itself.
            mOpenConstants.Remove(name);
        }
    }

    [GeneratedRegex(@"[0-9]+(\.[0-9]+)?|[A-Za-z_][\w.]*|\S")]
    private static partial Regex Token();

    private sealed class Parser(Calculator calculator, Node source)
    {
        private readonly Queue<string> mTokens = new(Token().Matches(source.AsText()).Select(match => match.Value));

        public double ReadAll()
        {
            var value = Sum();
            return mTokens.Count == 0 ? value : throw Unreadable();
        }

        private double Sum()
        {
            var value = Product();
            while (Take("+", "-") is { } sign)
            {
                value += sign == "+" ? Product() : -Product();
            }

            return value;
        }

        private double Product()
        {
            var value = Power();
            while (Take("*", "/", "%") is { } operation)
            {
                value = operation switch
                {
                    "*" => value * Power(),
                    "/" => value / Power(),
                    _ => value % Power(),
                };
            }

            return value;
        }

        private double Power()
        {
            // The sign is taken before the power, so -2^2 is -4. The exponent is read by Power
            // again, which makes 2^3^2 equal 2^9 = 512 and allows 2^-1.
            if (Take("-") is not null)
            {
                return -Power();
            }

            var value = Operand();
            return Take("^") is null ? value : Math.Pow(value, Power());
        }

        private double Operand()
        {
            if (Take("(") is not null)
            {
                return Arguments() is [var inner] ? inner : throw Unreadable();
            }

            if (!mTokens.TryDequeue(out var token) || !(char.IsAsciiLetterOrDigit(token[0]) || token[0] == '_'))
            {
                throw Unreadable();
            }

            if (char.IsDigit(token[0]))
            {
                return double.Parse(token, CultureInfo.InvariantCulture);
            }

            if (Take("(") is null)
            {
                return calculator.ValueOf(token, source);
            }

            // Arguments reads at least one value or fails, so Min and Max never see an empty list.
            return (token, Arguments()) switch
            {
                ("min", var values) => values.Min(),
                ("max", var values) => values.Max(),
                ("floor", [var value]) => Math.Floor(value),
                _ => throw Unreadable(),
            };
        }

        private List<double> Arguments()
        {
            List<double> values = [Sum()];
            while (Take(",") is not null)
            {
                values.Add(Sum());
            }

            return Take(")") is null ? throw Unreadable() : values;
        }

        private string? Take(params ReadOnlySpan<string> symbols) =>
            mTokens.TryPeek(out var next) && symbols.Contains(next) ? mTokens.Dequeue() : null;

        private ContentException Unreadable() => source.Fail($"expected a number, not '{source}'");
    }
}
