/*
 * Packs through two private helpers and unpacks to disk through one shared routine. Write owns the
 * archive stream and hands it to a callback; the folder methods walk the tree and send each file
 * through CompressSingleFile to Add, which writes one entry. Methods that take a ZipOutputStream
 * leave it open, so several files or folders can share an archive. UncompressSingleFile checks an
 * entry's name before it creates the file, and the running length before each block is written.
 * The byte and text methods work in memory on a single entry, the text ones wrapping it in UTF-8
 * and Base64.
 */
using System.Text;
using ICSharpCode.SharpZipLib.Zip;

namespace Kelm.Game;

/// <summary>Packs files, folders, bytes and texts into zip archives, and unpacks them.</summary>
public static class ZipTools
{
    /// <summary>
    /// Applies to BytesCompress alone; archives made through Write keep the library's default
    /// level.
    /// </summary>
    private const int BytesLevel = 5;
    private const int BlockLength = 2048;

    public static void CompressSingleFile(string filePath, string zipFilePath)
    {
        if (File.Exists(filePath))
        {
            // The entry is called bundle.list whatever the source's name, so a reader must look
            // for that. The archive is opened only once the source is known to exist, so a missing
            // source leaves an older archive as it was.
            Write(zipFilePath, zip => Add(zip, filePath, "bundle.list"));
        }
        else
        {
            SLogger.ErrorFormat("file not exist：{0}", filePath);
        }
    }

    public static void CompressSingleFile(string filePath, ZipOutputStream zip, string? parentFolderName = null) =>
        Add(zip, filePath, EntryName(parentFolderName, filePath));

    public static void CompressFolder_IncludeTopFolder(string folderPath, string zipFilePath)
    {
        // Both checks come before Write, because opening the archive would already empty an
        // existing one.
        if (!Directory.Exists(folderPath))
        {
            SLogger.ErrorFormat("directory not exist, {0}", folderPath);
        }
        else if (zipFilePath == "")
        {
            SLogger.Error("zip file path is null or empty.");
        }
        else
        {
            Write(zipFilePath, zip => CompressFolder(folderPath, zip));
        }
    }

    public static void CompressFolder_ExcludeTopFolder(string folderPath, string zipFilePath) =>
        Write(zipFilePath, zip => CompressFolder_ExcludeTopFolder(folderPath, zip));

    public static void CompressFolder_ExcludeTopFolder(string folderPath, ZipOutputStream zip) =>
        CompressFolderRecusively(folderPath, zip, null);

    /// <summary>
    /// DirectoryInfo.Name ignores a trailing separator: "data/res/" gives "res", where
    /// Path.GetFileName would give an empty name.
    /// </summary>
    public static void CompressFolder(string folderPath, ZipOutputStream zip) =>
        CompressFolderRecusively(folderPath, zip, new DirectoryInfo(folderPath).Name);

    /// <summary>
    /// The prefix grows with the depth: from null, folder "a" gives "a", and "b" inside it "a/b".
    /// Only files become entries, so an empty folder leaves no trace in the archive.
    /// </summary>
    public static void CompressFolderRecusively(string folderPath, ZipOutputStream zip, string? parentFolderName)
    {
        foreach (var file in Directory.GetFiles(folderPath))
        {
            CompressSingleFile(file, zip, parentFolderName);
        }

        foreach (var folder in Directory.GetDirectories(folderPath))
        {
            CompressFolderRecusively(folder, zip, EntryName(parentFolderName, folder));
        }
    }

    public static void UncompressZip(string zipfilePath, string saveDir)
    {
        using var zip = new ZipInputStream(File.OpenRead(zipfilePath));
        while (zip.GetNextEntry() is { } entry)
        {
            if (entry.IsFile)
            {
                // The archive stream itself is passed on: its reads end where the current entry
                // ends, and it must stay open for the next one, so the callee does not dispose it.
                UncompressSingleFile(saveDir, entry.Name, zip);
            }
        }
    }

    /// <param name="maxLength">The most that the file may hold; the entry's own word for its length is not trusted.</param>
    /// <exception cref="InvalidDataException">
    /// The name would place the file outside <paramref name="saveDir"/>, or the entry holds more than allowed; then no
    /// file is left.
    /// </exception>
    public static void UncompressSingleFile(
        string saveDir,
        string fileName,
        Stream entry,
        long maxLength = long.MaxValue
    )
    {
        // A rooted name is refused first, because Path.Combine would drop saveDir and return the
        // name alone.
        if (fileName is ['/' or '\\', ..] || !PathUtils.StaysInsideRoot("/" + fileName))
        {
            throw new InvalidDataException($"{fileName} lies outside its folder");
        }

        var path = Path.Combine(saveDir, fileName);
        IOUtils.CreateDirIfNotExist(path);
        using (var target = OwnerOnly.Create(path))
        {
            var block = new byte[BlockLength];
            int read;
            while ((read = entry.Read(block)) > 0)
            {
                // Tested before the write, so the file never exceeds the limit; exactly maxLength
                // bytes still pass. With a limit of 5000 and full blocks, 2048 and 4096 fit, and
                // the third block, making 6144, is refused.
                if (target.Length + read > maxLength)
                {
                    // Closed before the delete, since Windows can refuse to delete an open file;
                    // the second disposal at the end of the using does nothing.
                    target.Close();
                    File.Delete(path);
                    throw new InvalidDataException($"{fileName} holds more than the {maxLength} bytes allowed");
                }

                target.Write(block, 0, read);
            }
        }
    }

    public static byte[] BytesCompress(byte[] bytes, string? pwd)
    {
        var archive = new MemoryStream();
        // The archive's closing directory is written on disposal, so this block must end before
        // ToArray is called.
        using (var zip = new ZipOutputStream(archive) { Password = pwd })
        {
            zip.SetLevel(BytesLevel);
            zip.PutNextEntry(new("tmp.zip"));
            zip.Write(bytes);
        }
        return archive.ToArray();
    }

    /// <summary>The first entry's content; null when there is none.</summary>
    public static byte[]? BytesDeCompress(byte[] bytes, string? pwd)
    {
        using var zip = new ZipInputStream(new MemoryStream(bytes)) { Password = pwd };
        if (zip.GetNextEntry() is null)
        {
            return null;
        }

        var content = new MemoryStream();
        // Stops at the end of the first entry; later ones are not read.
        zip.CopyTo(content);
        return content.ToArray();
    }

    public static string StringCompress(string str, string? pwd) =>
        Convert.ToBase64String(BytesCompress(Encoding.UTF8.GetBytes(str), pwd));

    /// <summary>
    /// Needs the password given to StringCompress. An archive without entries gives an empty
    /// string, and text that is not Base64 throws.
    /// </summary>
    public static string StringDeCompress(string zipstr, string? pwd) =>
        Encoding.UTF8.GetString(BytesDeCompress(Convert.FromBase64String(zipstr), pwd) ?? []);

    /// <summary>
    /// Joins with a forward slash, the separator of the zip format on every system, which
    /// Path.Combine would not give on Windows.
    /// </summary>
    private static string EntryName(string? prefix, string path) =>
        prefix is null ? Path.GetFileName(path) : $"{prefix}/{Path.GetFileName(path)}";

    private static void Write(string zipFilePath, Action<ZipOutputStream> addEntries)
    {
        using var zip = new ZipOutputStream(File.Create(zipFilePath));
        addEntries(zip);
    }

    private static void Add(ZipOutputStream zip, string filePath, string entryName)
    {
        // Opened before the entry is begun, so an unreadable file throws without leaving a started
        // entry.
        using var file = File.OpenRead(filePath);
        zip.PutNextEntry(new(entryName));
        file.CopyTo(zip);
        zip.CloseEntry();
    }
}
