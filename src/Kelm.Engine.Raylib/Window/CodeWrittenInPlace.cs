using System.Runtime.InteropServices;

namespace Kelm.Engine.Raylib;

/// <summary>
/// Has the runtime write the code that it compiles, and the stubs that it makes as it binds calls, straight into their
/// blocks, rather than through a second, writable view of each block that it maps for every write and unmaps after it.
/// Each unmapping has the system stop every other processor that runs a thread of the process to flush its view of the
/// process's memory, and the start's threads compile, bind and load side by side: the lobby came some 0.08 s sooner
/// without them. The code compiled is the same; what is given up is that its blocks are never writable while they run.
/// </summary>
/// <remarks>
/// The runtime reads the choice only as it starts, and only from the environment. <c>dotnet run</c> gives it (the
/// program's project); a program started otherwise starts itself again once, as its first step, the same executable
/// with the same arguments and this one variable added. A choice already in the environment stands, and where the
/// system cannot start the program again it goes on as it began. The processes that the game starts, its profile's
/// server among them, inherit the variable.
/// </remarks>
public static unsafe class CodeWrittenInPlace
{
    /// <summary>The runtime's switch, read from the environment as it starts.</summary>
    public const string Variable = "DOTNET_EnableWriteXorExecute";

    /// <summary>The switch's value that has it write code in place.</summary>
    public const string InPlace = "0";

    private const string Library = "libc.so.6";
    private const string Arguments = "/proc/self/cmdline";

    /// <summary>
    /// Starts the program again with code written in place, unless the environment already makes the choice; returns
    /// only where it does, or where the program cannot be started again.
    /// </summary>
    public static void Restart()
    {
        if (
            !OperatingSystem.IsLinux()
            || Environment.GetEnvironmentVariable(Variable) is not null
            || !NativeLibrary.TryLoad(Library, out var library)
            || !NativeLibrary.TryGetExport(library, "setenv", out var setenv)
            || !NativeLibrary.TryGetExport(library, "unsetenv", out var unsetenv)
            || !NativeLibrary.TryGetExport(library, "execv", out var execv)
        )
        {
            return;
        }

        byte[] line;
        try
        {
            line = File.ReadAllBytes(Arguments);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return;
        }
        var arguments = Split(line);
        if (arguments.Count == 0)
        {
            return;
        }

        // Each argument as the system gave it, its own bytes and a terminating zero, in one block that the new image
        // replaces.
        var block = (byte*)NativeMemory.Alloc((nuint)(line.Length + 1));
        var pointers = (byte**)NativeMemory.Alloc((nuint)(arguments.Count + 1), (nuint)sizeof(byte*));
        try
        {
            line.CopyTo(new Span<byte>(block, line.Length));
            block[line.Length] = 0;
            for (var index = 0; index < arguments.Count; index++)
            {
                pointers[index] = block + arguments[index];
            }
            pointers[arguments.Count] = null;

            // Variable and InPlace, as the C library takes them.
            fixed (byte* name = "DOTNET_EnableWriteXorExecute\0"u8)
            fixed (byte* value = "0\0"u8)
            fixed (byte* executable = "/proc/self/exe\0"u8)
            {
                if (((delegate* unmanaged[Cdecl]<byte*, byte*, int, int>)setenv)(name, value, 1) != 0)
                {
                    return;
                }
                RemoveDiagnosticPort();
                ((delegate* unmanaged[Cdecl]<byte*, byte**, int>)execv)(executable, pointers);
                // Still here: the system refused. The program goes on as it began, and starts nothing with the choice.
                ((delegate* unmanaged[Cdecl]<byte*, int>)unsetenv)(name);
            }
        }
        finally
        {
            NativeMemory.Free(pointers);
            NativeMemory.Free(block);
        }
    }

    /// <summary>
    /// Removes the socket at which the runtime listens for its diagnostic tools. It is named for the process and the
    /// moment that the process began, which the new image keeps: left in place, it keeps the new image's runtime from
    /// listening there, and it outlives the game, one more in the temporary folder at every start.
    /// </summary>
    private static void RemoveDiagnosticPort()
    {
        try
        {
            // The fields after the command's name, which may hold spaces and ends at the last ')': the start is the 20th.
            var stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length > 19)
            {
                var socket = $"dotnet-diagnostic-{Environment.ProcessId}-{fields[19]}-socket";
                File.Delete(Path.Combine(Path.GetTempPath(), socket));
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The socket stays, and the runtime's tools cannot reach the game.
        }
    }

    /// <summary>Where each argument begins in the system's list of them, each ended by a zero byte.</summary>
    internal static List<int> Split(ReadOnlySpan<byte> line)
    {
        List<int> starts = [];
        for (var start = 0; start < line.Length; )
        {
            starts.Add(start);
            var end = line[start..].IndexOf((byte)0);
            start = end < 0 ? line.Length : start + end + 1;
        }
        return starts;
    }
}
