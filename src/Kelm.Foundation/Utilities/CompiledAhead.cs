using System.Runtime;

namespace Kelm.Common;

/// <summary>
/// Has the code that a program's last start compiled at run time compiled again on other processors as this start
/// begins, ahead of the thread that will call it, and keeps this start's list for the next. An image compiled ahead of
/// time cannot hold all of it: the runtime's own generic types over the program's types, and what the messages'
/// reflection makes for each field, are compiled as they are first called, most of them on the start's own thread.
/// </summary>
/// <remarks>
/// The runtime lists what it compiles, and what it takes from the image, for as long as the process runs, and the next
/// start readies all of it before anything else; so a program whose start ends long before the process does says so
/// with <see cref="End"/>, and the next start readies only what this one needed.
/// </remarks>
public static class CompiledAhead
{
    private static int sEnded;

    /// <summary>Starts the compiling from the list in the folder, which is kept there when the process ends.</summary>
    /// <remarks>
    /// The list is the owner's alone, as everything in the folder is. Without it, or on a disk that takes nothing, the
    /// program starts as it would have, compiling as it goes.
    /// </remarks>
    public static void Start(string folder, string name)
    {
        var path = Path.Combine(folder, name);
        try
        {
            // The runtime writes the list over what is there, keeping its rights, and makes a new one open to others.
            if (!File.Exists(path))
            {
                OwnerOnly.Open(path, FileMode.CreateNew, FileAccess.Write).Dispose();
            }
            else
            {
                OwnerOnly.Restrict(path);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return;
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(name);
    }

    /// <summary>
    /// Ends the list at the end of the start and writes it now, once: what the process compiles after this is compiled
    /// as it is needed, and not by the next start, and the list outlives a process that is killed later. Does nothing
    /// where no list was started.
    /// </summary>
    public static void End()
    {
        if (Interlocked.Exchange(ref sEnded, 1) == 0)
        {
            ProfileOptimization.StartProfile(null);
        }
    }
}
