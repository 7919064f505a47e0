/*
 * Gathers independent static helpers for the SDK layer: a map of device attributes, a converter
 * from loosely typed values to a requested type, a call of a static method by name, a clock
 * reading and gzip packing. The converter is the involved part: ConvertObject handles nulls,
 * enumerations and basic types itself and hands the rest to ConvertComposite, which calls back
 * into it for each property it copies. The class keeps no state between calls.
 */
using System.ComponentModel;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Kelm.Sdk;

/// <summary>Device attributes, value conversion, time stamps and compression for the SDK layer.</summary>
public static class TXUtils
{
    // What the engine demands of every graphics device; it does not ask for more.
    private const int OpenGl = 1;
    private const int ShaderLevel = 33;
    private const int TextureSize = 2048;
    private const int Unknown = 0;

    /// <summary>
    /// The map is built anew at each call, so disk space, battery and screen size are those of the
    /// moment. "bs" is 1 while charging and 2 otherwise; "wh" joins the sizes as in 1080*2400.
    /// </summary>
    public static ValueMap DeviceExtAttrs() =>
        new()
        {
            ["device"] = new ValueMap
            {
                ["gdid"] = Unknown,
                ["gdname"] = Device.GraphicsName,
                ["gdt"] = OpenGl,
                ["gdv"] = "",
                ["gdvid"] = Unknown,
                ["gdver"] = "3.3",
                ["gms"] = Unknown,
                ["gmt"] = false,
                ["gsl"] = ShaderLevel,
                ["mts"] = TextureSize,
                ["ns"] = 1,
                ["pc"] = Device.ProcessorCount,
                ["pf"] = Unknown,
                ["pt"] = $"{RuntimeInformation.ProcessArchitecture}",
                ["sif"] = true,
                ["si"] = true,
                ["srsds"] = true,
                ["srt"] = true,
                ["ss"] = true,
                ["sms"] = Device.MemoryMegabytes,
                ["fms"] = PlatformPluginTools.FreeDiskSize(),
                ["bl"] = ToolPlugin.GetBatteryLevelPercent(),
                ["bs"] = ToolPlugin.GetBatteryChargingState() ? 1 : 2,
                ["dm"] = Device.Model,
                ["wh"] = $"{Screen.Width}*{Screen.Height}",
            },
        };

    /// <summary>A basic conversion that fails gives the target's default; a text that names no member of an enumeration throws.</summary>
    public static object? ConvertObject(object? value, Type? target)
    {
        if (target is null || target.IsInstanceOfType(value))
        {
            return value;
        }

        // For int this is 0; for a class, and for a nullable such as int?, it is null.
        var fallback = target.IsValueType ? Activator.CreateInstance(target) : null;
        if (value is null)
        {
            return fallback;
        }

        // Convert.ChangeType and Enum.Parse do not accept a nullable type, so the type inside it
        // is used from here on.
        var plain = Nullable.GetUnderlyingType(target) ?? target;
        if (plain.IsEnum)
        {
            // Parsing goes through text, so a member's name and its number both work: 2 and "2"
            // give the same member. Empty text means null only when the target is nullable.
            return plain != target && $"{value}" == "" ? null : Enum.Parse(plain, $"{value}");
        }

        if (!plain.IsAssignableTo(typeof(IConvertible)))
        {
            return ConvertComposite(value, plain);
        }

        try
        {
            // "12" to int gives 12. "abc" to int and 300 to byte both fail and end in the
            // fallback, 0.
            return Convert.ChangeType(value, plain);
        }
        catch (Exception error) when (error is FormatException or OverflowException or InvalidCastException)
        {
            return fallback;
        }
    }

    /// <summary>
    /// The class name needs its namespace. This assembly is searched before the others, and an
    /// unknown class or operation is passed over. The first public method of that name is taken
    /// without regard to its parameters, and an exception it throws arrives wrapped in a
    /// TargetInvocationException.
    /// </summary>
    public static void InvokeStatic(string className, string operationName, params object?[] arguments)
    {
        var type = AppDomain
            .CurrentDomain.GetAssemblies()
            .Prepend(typeof(TXUtils).Assembly)
            .Select(assembly => assembly.GetType(className))
            .FirstOrDefault(found => found is not null);
        type?.GetMethods().FirstOrDefault(method => method.Name == operationName)?.Invoke(null, arguments);
    }

    /// <summary>Milliseconds since 1970.</summary>
    public static long Timestamp() => Utils.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    public static byte[] GZip(byte[] bytes)
    {
        var packed = new MemoryStream();
        using (var zip = new GZipStream(packed, CompressionMode.Compress))
        {
            zip.Write(bytes);
        }

        // Read only after the zip stream is disposed, because disposal writes the last block and
        // the trailer. ToArray still works on the closed memory stream.
        return packed.ToArray();
    }

    /// <summary>
    /// Gives null when the bytes are not valid gzip data.
    /// </summary>
    public static byte[]? DeGZip(byte[] bytes)
    {
        try
        {
            var unpacked = new MemoryStream();
            using var zip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            zip.CopyTo(unpacked);
            return unpacked.ToArray();
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>
    /// Tries the target's type converter first, then a copy property by property.
    /// </summary>
    private static object? ConvertComposite(object value, Type target)
    {
        if (TypeDescriptor.GetConverter(target) is var converter && converter.CanConvertFrom(value.GetType()))
        {
            return converter.ConvertFrom(value);
        }

        // Without a public parameterless constructor the value comes back unconverted, so the
        // result need not be of the target type.
        if (target.GetConstructor([])?.Invoke(null) is not { } copy)
        {
            return value;
        }

        foreach (
            var property in target
                .GetProperties()
                .Where(property => property.CanWrite && property.GetIndexParameters() is [])
        )
        {
            // Properties are matched by name; one that the source lacks keeps what the constructor
            // gave it.
            if (value.GetType().GetProperty(property.Name) is { CanRead: true } source)
            {
                property.SetValue(copy, ConvertObject(source.GetValue(value), property.PropertyType));
            }
        }
        return copy;
    }
}
