using ICSharpCode.SharpZipLib.Zip;
using Proto.Resource;

namespace Kelm.Game;

/// <summary>The file work of an update. Each step reports (done, total), and ends when that report throws.</summary>
public static class UpdateFiles
{
    private const string VersionFile = "/version.txt";
    private const string ResourceListFile = "/res/resource";
    private const string DiffListFile = "diff_list";

    // Bounds for what an archive may unpack to. The archive's own difference list can only lower them: a file may hold
    // what that list gives as its size, or, when it gives none, as much as the largest file of the game with room to
    // spare; all of them together no more than the archive's size in the update list allows, and never more than this.
    private const int MaxUnlistedLength = 64 * 1024 * 1024;
    private const long MaxUnpackedLength = 1L << 30;

    // The game's resources pack to about half their size, and none of them tighter than 1 to 40; an archive that claims
    // to unpack to more than this many times its size is not made of them.
    private const int MaxPackingRatio = 64;

    public static string GetGameUpdateDir() => PathUtils.GetFullPathInPersistentRoot("/gameupdate/").Replace('\\', '/');

    public static string GetUnzipPath() => GetGameUpdateDir() + "unzip";

    public static string GetPatchPath() => GetGameUpdateDir() + "patch";

    public static string GetMoveFlagFileName() => GetGameUpdateDir() + "__move_flag";

    /// <summary>Whether an installation was begun and never finished.</summary>
    public static bool CheckMoveFlagFile()
    {
        var exists = File.Exists(GetMoveFlagFileName());
        if (exists)
        {
            SLogger.Info("update flag file __move_flag exist. continue install update.");
        }

        return exists;
    }

    public static void CreateMoveFlagFile()
    {
        OwnerOnly.Open(GetMoveFlagFileName(), FileMode.OpenOrCreate, FileAccess.Write).Dispose();
        SLogger.Info("create update flag file: __move_flag");
    }

    public static void DeleteUpdateDir()
    {
        Sdk.TXFileUtils.Delete(GetGameUpdateDir());
        SLogger.Info("delete update dir.");
    }

    /// <summary>
    /// What an archive may unpack to, and what its patches may add to the files that they change, given the archive's
    /// size in the update list: that list is what the archive's digest is checked against, so the archive cannot raise it.
    /// </summary>
    public static long AllowanceOf(int listedArchiveSize) =>
        Math.Min(MaxUnpackedLength, (long)Math.Max(listedArchiveSize, 0) * MaxPackingRatio);

    /// <param name="allowance">What all the archive's files may hold together (<see cref="AllowanceOf"/>).</param>
    public static void Unzip(string archive, long allowance, Action<int, int> report)
    {
        // Files that an earlier, failed update left here must not be installed with this one.
        Sdk.TXFileUtils.Delete(GetUnzipPath());
        Sdk.TXFileUtils.Delete(GetPatchPath());
        try
        {
            using var zip = new ZipFile(archive);
            var listed = ListedLengths(zip);
            var room = allowance;
            for (var i = 0; i < zip.Count; i++)
            {
                if (zip[i].IsFile)
                {
                    var most = Math.Min(room, listed.GetValueOrDefault("/" + zip[i].Name, MaxUnlistedLength));
                    ZipTools.UncompressSingleFile(GetUnzipPath(), zip[i].Name, zip.GetInputStream(i), most);
                    room -= new FileInfo(Path.Combine(GetUnzipPath(), zip[i].Name)).Length;
                }

                report(i + 1, (int)zip.Count);
            }
        }
        catch
        {
            // What was unpacked of a refused or cancelled archive is never used: it would only hold the disk until the
            // next update.
            Discard(GetUnzipPath());
            throw;
        }
    }

    /// <summary>What the archive's difference list says each of its files holds, by the file's path in the archive.</summary>
    private static Dictionary<string, long> ListedLengths(ZipFile zip)
    {
        Dictionary<string, long> lengths = [];
        if (zip.GetEntry(DiffListFile) is not { IsFile: true } entry)
        {
            return lengths;
        }

        var bytes = new MemoryStream();
        using (var stream = zip.GetInputStream(entry))
        {
            var block = new byte[MaxUnlistedLength / 1024];
            int read;
            while ((read = stream.Read(block)) > 0 && bytes.Length <= MaxUnlistedLength)
            {
                bytes.Write(block, 0, read);
            }
        }

        // A damaged list is reported by the patch step, which reads it for what it says.
        try
        {
            foreach (var item in DiffResourceList.Parser.ParseFrom(bytes.ToArray()).Items)
            {
                if (item.ResourceStatus == ResourceStatus.Add && item.ResourceSize > 0)
                {
                    lengths[item.ResourceName] = item.ResourceSize;
                }
                else if (item.ResourceStatus == ResourceStatus.Update && item.PatchSize > 0)
                {
                    lengths[item.PatchName] = item.PatchSize;
                }
            }
        }
        catch (Google.Protobuf.InvalidProtocolBufferException) { }

        return lengths;
    }

    /// <param name="allowance">What the patched files may grow by together (<see cref="AllowanceOf"/>).</param>
    public static void DoPatch(long allowance, Action<int, int> report)
    {
        try
        {
            var items = ReadDiffList(Path.Combine(GetUnzipPath(), DiffListFile)).Items;
            OwnerOnly.CreateFolder(GetPatchPath());
            var growth = allowance;
            foreach (var (index, item) in items.Index())
            {
                if (item.ResourceStatus == ResourceStatus.Add)
                {
                    MoveToPatchPath(item);
                }
                else if (item.ResourceStatus == ResourceStatus.Update)
                {
                    growth -= PatchToPatchPath(item, growth);
                }

                report(index + 1, items.Count);
            }
        }
        catch
        {
            // Nothing is installed from a refused update, and the next one unpacks its own archive.
            Discard(GetUnzipPath());
            Discard(GetPatchPath());
            throw;
        }
    }

    public static void Install(Action<int, int> report)
    {
        CreateMoveFlagFile();
        MoveUpdateFile(report);
        DeleteUpdateDir();
    }

    /// <summary>The resources go first, then their list, and last the version file that makes the game use them.</summary>
    public static void MoveUpdateFile(Action<int, int>? report = null)
    {
        var (patchPath, root) = (GetPatchPath(), PathUtils.GetPersistAssetsRoot());
        if (!Directory.Exists(patchPath))
        {
            throw new IOException("patch path does not exist. " + patchPath);
        }

        if (!File.Exists(GetUnzipPath() + ResourceListFile))
        {
            throw new IOException("can not find resource file. " + GetUnzipPath() + ResourceListFile);
        }

        var names = Directory
            .GetFiles(patchPath, "*", SearchOption.AllDirectories)
            .Select(file => file[patchPath.Length..].Replace('\\', '/'))
            .ToList();
        foreach (var (index, name) in names.Index())
        {
            if (name != VersionFile)
            {
                Move(patchPath + name, root + name, "install update file to : ");
            }

            report?.Invoke(index + 1, names.Count);
        }
        Move(GetUnzipPath() + ResourceListFile, root + ResourceListFile, "install resource file to: ");
        if (names.Contains(VersionFile))
        {
            Move(patchPath + VersionFile, root + VersionFile, "install update file to : ");
        }
    }

    private static DiffResourceList ReadDiffList(string path)
    {
        if (!File.Exists(path))
        {
            throw new IOException("can not find diff_list:" + path);
        }

        try
        {
            if (DiffResourceList.Parser.ParseFrom(File.ReadAllBytes(path)) is { Items.Count: > 0 } list)
            {
                return list;
            }
        }
        catch (Google.Protobuf.InvalidProtocolBufferException error)
        {
            SLogger.Warning(error.Message);
        }
        throw new InvalidDataException("parse diff_list error:" + path);
    }

    private static void MoveToPatchPath(DiffResourceItem item)
    {
        var source = Inside(GetUnzipPath(), item.ResourceName);
        if (!File.Exists(source))
        {
            throw new IOException("can not find file in unzipPath. " + source);
        }

        Move(source, Inside(GetPatchPath(), item.ResourceName), "move file to: ");
        SLogger.InfoFormat("move file {0} to patch", source);
    }

    /// <param name="growth">How much longer than the old file the new one may be.</param>
    /// <returns>How much longer it is.</returns>
    private static long PatchToPatchPath(DiffResourceItem item, long growth)
    {
        var installed = ResPath.Instance.GetBundleResourceItem(item.ResourceHash)
            ?? throw new IOException($"patch file {item.ResourceName} failed, can not find origin resource");
        var isPackaged = installed.ResourceStatus == ResourceStatus.Origin;
        var old = isPackaged
            ? StreamingAssetsFiles.ReadAllBytesFullPath(Inside(Application.PackagedDataPath, item.ResourceName))
                ?? throw new IOException("read byte from streamingassets failed. " + item.ResourceName)
            : File.ReadAllBytes(Inside(PathUtils.GetPersistAssetsRoot(), item.ResourceName));

        var target = Inside(GetPatchPath(), item.ResourceName);
        IOUtils.CreateDirIfNotExist(target);
        var patch = File.ReadAllBytes(Inside(GetUnzipPath(), item.PatchName));
        var most = Math.Min(item.ResourceSize > 0 ? item.ResourceSize : MaxUnlistedLength, old.Length + growth);
        long written;
        using (var result = OwnerOnly.Create(target))
        {
            written = BinaryPatch.Apply(old, patch, most, result);
        }

        if (
            item.ResourceMd5 != ""
            && !item.ResourceMd5.Equals(Utils.GetMD5(target), StringComparison.OrdinalIgnoreCase)
        )
        {
            throw new InvalidDataException($"patch file {item.ResourceName} failed, md5 inconsistent");
        }

        SLogger.Info((isPackaged ? "patch from streaming assets : " : "patch from persistent assets : ") + target);
        return Math.Max(0, written - old.Length);
    }

    /// <summary>Removes a folder that a failed step leaves, keeping the step's own error if it cannot.</summary>
    private static void Discard(string folder)
    {
        try
        {
            Sdk.TXFileUtils.Delete(folder);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            SLogger.Warning($"cannot remove {folder}: {error.Message}");
        }
    }

    private static string Inside(string folder, string name) =>
        PathUtils.StaysInsideRoot(name)
            ? folder + name
            : throw new InvalidDataException($"{name} lies outside its folder");

    private static void Move(string source, string target, string log)
    {
        SLogger.Info(log + target);
        IOUtils.CreateDirIfNotExist(target);
        File.Move(source, target, overwrite: true);
    }
}
