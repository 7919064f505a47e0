using System.Runtime;

namespace Kelm.Common;

/// <summary>
/// Has the code that a program's last start compiled at run time compiled again on other processors as this start
/// begins, ahead of the thread that will call it, and keeps this start's list for the next. An image compiled ahead of
/// time cannot hold all of it: the runtime's own generic types over the program's types, and what the messages'
/// reflection makes for each field, are compiled as they are first called, most of them on the start's own thread.
/// </summary>
public static class CompiledAhead
{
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
}
