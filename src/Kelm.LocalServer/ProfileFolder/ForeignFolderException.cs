namespace Kelm.LocalServer;

/// <summary>
/// A profile or data folder that another user of the machine can change, itself or through a folder above it: what it
/// holds is not the player's alone, so it is not used.
/// </summary>
/// <param name="folder">The folder that was to be used.</param>
/// <param name="changeable">The folder that another user owns or may add to: the same, or one above it.</param>
public sealed class ForeignFolderException(string folder, string changeable)
    : IOException(
        (
            changeable == folder
                ? $"The folder {folder} is not yours alone: another user of this machine owns it or may add to it"
                : $"The folder {folder} lies in {changeable}, which another user of this machine owns or may add to"
        ) + ", and could have Kelm read or write files of their choosing there. Use a folder of your own."
    );
