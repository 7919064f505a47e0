using ICSharpCode.SharpZipLib.Zip;
using Proto.Resource;

namespace Kelm.Game;

/// <summary>The file work of an update. Each step reports (done, total), and ends when that report throws.</summary>
public static class UpdateFiles
{
    private const string VersionFile = "/version.txt";
    private const string ResourceListFile = "/res/resource";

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
        File.WriteAllBytes(GetMoveFlagFileName(), []);
        SLogger.Info("create update flag file: __move_flag");
    }

    public static void DeleteUpdateDir()
    {
        Sdk.TXFileUtils.Delete(GetGameUpdateDir());
        SLogger.Info("delete update dir.");
    }

    public static void Unzip(string archive, Action<int, int> report)
    {
        // Files that an earlier, failed update left here must not be installed with this one.
        Sdk.TXFileUtils.Delete(GetUnzipPath());
        Sdk.TXFileUtils.Delete(GetPatchPath());
        using var zip = new ZipFile(archive);
        for (var i = 0; i < zip.Count; i++)
        {
            if (zip[i].IsFile)
            {
                ZipTools.UncompressSingleFile(GetUnzipPath(), zip[i].Name, zip.GetInputStream(i));
            }

            report(i + 1, (int)zip.Count);
        }
    }

    public static void DoPatch(Action<int, int> report)
    {
        var items = ReadDiffList(Path.Combine(GetUnzipPath(), "diff_list")).Items;
        Directory.CreateDirectory(GetPatchPath());
        foreach (var (index, item) in items.Index())
        {
            if (item.ResourceStatus == ResourceStatus.Add)
            {
                MoveToPatchPath(item);
            }
            else if (item.ResourceStatus == ResourceStatus.Update)
            {
                PatchToPatchPath(item);
            }

            report(index + 1, items.Count);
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

    private static void PatchToPatchPath(DiffResourceItem item)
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
        File.WriteAllBytes(target, BinaryPatch.Apply(old, File.ReadAllBytes(Inside(GetUnzipPath(), item.PatchName))));
        if (
            item.ResourceMd5 != ""
            && !item.ResourceMd5.Equals(Utils.GetMD5(target), StringComparison.OrdinalIgnoreCase)
        )
        {
            throw new InvalidDataException($"patch file {item.ResourceName} failed, md5 inconsistent");
        }

        SLogger.Info((isPackaged ? "patch from streaming assets : " : "patch from persistent assets : ") + target);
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
