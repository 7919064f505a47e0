using System.IO.Compression;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Google.Protobuf;
using ICSharpCode.SharpZipLib.BZip2;
using Proto.Resource;

namespace Kelm.Client.Tests;

// Some of these tests count the work that patches have asked of this process, which another test's patch would add to,
// so they run when no other test does.
[CollectionDefinition(nameof(UpdaterTests), DisableParallelization = true)]
public sealed class UpdaterTestsRunAlone;

[Collection(nameof(UpdaterTests))]
public sealed class UpdaterTests : IDisposable
{
    private const string Note = "/res/a/note.txt";
    private const string OldText = "The quick brown fox jumps over the lazy dog.";
    private const string NewText = "The quick green fox jumps over the lazy dog, twice.";

    // Made by the bsdiff program from the bundles of the two texts.
    private const string Patch =
        "QlNESUZGNDArAAAAAAAAAEgAAAAAAAAAVwAAAAAAAABCWmg5MUFZJlNZlG2gbgAABcQASEgAAKAAIYaBmgxWybi7kinChISjbQNwQlpoOTFBWSZTWUzmMXQAAABqacKgQGAACACAAKAAAIgAAAEBACAAMUwAANJkepkekGFeWDaO4Cpxx+q/H4u5IpwoSCZzGLoAQlpoOTFBWSZTWaOCKRkAAACRgEAFCiAEgCAAIYjJoQwIWOS9fF3JFOFCQo4IpGQ=";

    private readonly PackagedFolder mFolder = new((Note, OldText));
    private readonly TcpListener mServer = new(System.Net.IPAddress.Loopback, 0);
    private readonly List<int> mRangeStarts = [];
    private readonly DiffResourceItem mPatched = new()
    {
        ResourceName = PackagedFolder.BundleName,
        ResourceStatus = ResourceStatus.Update,
        ResourceHash = 1,
        PatchName = "/a.patch",
        ResourceMd5 = Md5(PackagedFolder.BundleOf((Note, NewText))),
        ResourceSize = PackagedFolder.BundleOf((Note, NewText)).Length,
        PatchSize = Convert.FromBase64String(Patch).Length,
    };

    // 576 MiB of zeros, packed: 25 million steps that write nothing.
    private const string ZeroSteps =
        "QlpoOTFBWSZTWQ4J4t8BX45AAMAAAAggADCATUZCoCWpCoCXMUFZJlNZDgni3wFfjkAAwAAACCAAMIBNRkKgJakKgJcxQVkmU1kOCeLfAV+OQADAAAAIIAAwgE1GQqAlqQqAlzFBWSZTWQ4J4t8BX45AAMAAAAggADCATUZCoCWpCoCXMUFZJlNZDgni3wFfjkAAwAAACCAAMIBNRkKgJakKgJcxQVkmU1kOCeLfAV+OQADAAAAIIAAwgE1GQqAlqQqAlzFBWSZTWQ4J4t8BX45AAMAAAAggADCATUZCoCWpCoCXMUFZJlNZDgni3wFfjkAAwAAACCAAMIBNRkKgJakKgJcxQVkmU1kOCeLfAV+OQADAAAAIIAAwgE1GQqAlqQqAlzFBWSZTWQ4J4t8BX45AAMAAAAggADCATUZCoCWpCoCXMUFZJlNZDgni3wFfjkAAwAAACCAAMIBNRkKgJakKgJcxQVkmU1kOCeLfAV+OQADAAAAIIAAwgE1GQqAlqQqAlzFBWSZTWQ4J4t8BX45AAMAAAAggADCATUZCoCWpCoCXMUFZJlNZ92gNzwA31dAAwABAAAAIIAAwzAmqaYkgTaqJAni7kinChIanoH7Y";

    private byte[] mPatch = Convert.FromBase64String(Patch);
    private int mAddedSizeCut;
    private int mListedExtra;
    private byte[] mArchive = [];
    private string mDigest = "";
    private bool mCutsFirstDownload;
    private bool mIgnoresRange;
    private bool mIsEndless;
    private bool mStoresExtra;
    private List<string>? mOpenAtInstall;
    private long mWorkAtPatchStart;

    public UpdaterTests()
    {
        mServer.Start();
        new Thread(Serve) { IsBackground = true }.Start();
    }

    [Theory]
    [InlineData(false, "this run")]
    [InlineData(true, "this run")]
    [InlineData(false, "an older run, open to others")]
    [InlineData(false, "a link to a file elsewhere")]
    public void An_update_that_is_cut_resumes_installs_and_is_read_at_the_next_start(
        bool serverIgnoresRange,
        string partLeftBy
    )
    {
        Assert.SkipWhen(
            OperatingSystem.IsWindows() && partLeftBy != "this run",
            "Rights for others, and links made without the administrator's leave, are Unix's alone."
        );
        (mCutsFirstDownload, mIgnoresRange) = (true, serverIgnoresRange);
        Publish();
        Assert.StartsWith("download", Update());
        mCutsFirstDownload = false;
        var folder = UpdateFiles.GetGameUpdateDir();
        var part = Directory.GetFiles(folder).Single();
        var elsewhere = Path.Combine(Path.GetDirectoryName(Application.PersistentDataPath)!, "elsewhere");
        if (partLeftBy == "an older run, open to others" && !OperatingSystem.IsWindows())
        {
            // As a run before the game kept its files to the player left the part it had: then the game starts again.
            File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
            File.SetUnixFileMode(part, (UnixFileMode)0b110_100_100);
            PersistentFiles.RestrictOwnFolders();
        }
        else if (partLeftBy == "a link to a file elsewhere")
        {
            File.Move(part, elsewhere);
            File.CreateSymbolicLink(part, elsewhere);
        }
        Assert.Equal("finished", Update());

        // A file elsewhere is neither written on nor counted as the part.
        var isLinked = partLeftBy == "a link to a file elsewhere";
        Assert.Equal([0, isLinked ? 0 : mArchive.Length / 2], mRangeStarts);
        Assert.Equal(isLinked ? mArchive.Length / 2 : -1, File.Exists(elsewhere) ? new FileInfo(elsewhere).Length : -1);
        Assert.Equal((NewText, "added"), (NextStart(Note), NextStart("/res/b/more.txt")));
        Assert.False(Directory.Exists(UpdateFiles.GetGameUpdateDir()));

        // Downloaded, unpacked, patched and installed in a profile folder that others may pass through.
        Assert.Equal([], mOpenAtInstall);
        Assert.Equal([], OpenToOthers());
    }

    [Theory]
    [InlineData("digest", "download")]
    [InlineData("not a zip", "unzip")]
    [InlineData("entry", "unzip")]
    [InlineData("resource name", "patch")]
    [InlineData("patched digest", "patch")]
    [InlineData("endless", "download: The answer is longer")]
    [InlineData("patch says 2 GB", "patch: The patch makes 2000000000 bytes")]
    [InlineData("patch makes more than listed", "patch: The patch makes")]
    [InlineData("file holds more than listed", "unzip: res/b.ab holds more than")]
    [InlineData("unlisted file of 64 MB", "unzip: readme holds more than")]
    public void A_bad_update_fails_at_its_step_and_changes_nothing(string fault, string step)
    {
        mIsEndless = fault == "endless";
        mPatched.ResourceName = fault == "resource name" ? "/../../escape" : mPatched.ResourceName;
        mPatched.ResourceMd5 = fault == "patched digest" ? Md5([]) : mPatched.ResourceMd5;
        mPatched.ResourceSize -= fault == "patch makes more than listed" ? 1 : 0;
        mAddedSizeCut = fault == "file holds more than listed" ? 1 : 0;
        if (fault == "patch says 2 GB")
        {
            BitConverter.TryWriteBytes(mPatch.AsSpan(24), 2_000_000_000L);
        }

        Publish(fault == "entry" ? "../../escape" : "readme", fault == "unlisted file of 64 MB" ? (64 << 20) + 1 : 1);
        mArchive = fault == "not a zip" ? new byte[100] : mArchive;
        mDigest = Md5(fault == "digest" ? [] : mArchive);

        Assert.StartsWith(step, Update());
        Assert.False(Directory.Exists(UpdateFiles.GetUnzipPath()), "What was unpacked is left behind.");
        Assert.False(Directory.Exists(UpdateFiles.GetPatchPath()), "What was patched is left behind.");
        Assert.Equal(OldText, NextStart(Note));
        Assert.False(File.Exists(PathUtils.GetFullPathInPersistentRoot("/escape")));
    }

    [Theory]
    [InlineData("file of 64 MB", "unzip: readme holds more than")]
    [InlineData("patch says 2 GB", "patch: The patch makes 2000000000 bytes")]
    [InlineData("empty steps", "patch: The patch makes 20000000 bytes")]
    public void An_archive_cannot_raise_the_limits_that_the_update_list_sets(string fault, string step)
    {
        // The archive's own list gives each of its files the largest size that it can say.
        (mPatched.ResourceSize, mPatched.PatchSize) = (int.MaxValue, int.MaxValue);
        mListedExtra = int.MaxValue;
        if (fault == "patch says 2 GB")
        {
            BitConverter.TryWriteBytes(mPatch.AsSpan(24), 2_000_000_000L);
        }
        else if (fault == "empty steps")
        {
            mPatch = EmptySteps(200_000, 20_000_000);
        }

        Publish(extraLength: fault == "file of 64 MB" ? (64 << 20) + 1 : 1);
        var allocated = GC.GetTotalAllocatedBytes(precise: true);

        // Refused before anything of the size claimed is allocated or worked through.
        Assert.StartsWith(step, Update());
        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - allocated, 0, 64 << 20);
        Assert.Equal(OldText, NextStart(Note));
    }

    [Fact]
    public void A_patch_whose_steps_unpack_far_beyond_its_size_is_refused_at_once()
    {
        // Within every bound of size: a result of 256 MiB, listed as such, in an archive large enough to allow it.
        (mPatched.ResourceSize, mPatched.PatchSize) = (256 << 20, int.MaxValue);
        mPatch = PatchOf(Convert.FromBase64String(ZeroSteps), 256 << 20);
        mStoresExtra = true;
        Publish(extraLength: (4 << 20) + 1);
        var honest = HonestPatchWork;

        Assert.StartsWith("patch: The patch is damaged", Update());
        // Refused after a few thousand steps, in a small part of the work of an honest patch of 140,000 short steps, where
        // the steps that its result allows take about as much as that.
        Assert.InRange(PatchingWork(), 1, honest / 4);
        Assert.Equal(OldText, NextStart(Note));
    }

    [Fact]
    public void A_patch_whose_steps_write_little_more_than_their_own_numbers_is_refused_after_a_few_of_them()
    {
        // 64 MiB listed, and 2.8 million steps that each write 24 bytes and move to a place of their own in the old file,
        // whose numbers do not pack: each step pays for itself, and only the result bounded them.
        const int Result = 64 << 20;
        (mPatched.ResourceSize, mPatched.PatchSize) = (Result, int.MaxValue);
        mPatch = PatchOf(Repeated(ShortSteps, 80), Result, Repeated(new byte[ShortSteps.Length], 80));
        Publish();
        var honest = HonestPatchWork;

        Assert.StartsWith("patch: The patch is damaged", Update());
        // Refused after 480,000 steps: three or four times the work of an honest patch of 140,000 such steps, where working
        // through all 2.8 million takes twenty times as much.
        Assert.InRange(PatchingWork(), 1, honest * 7);
        Assert.Equal(OldText, NextStart(Note));
    }

    [Fact]
    public void A_patch_of_many_small_changes_all_over_the_largest_content_file_is_installed()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var old = File.ReadAllBytes(
            Directory
                .EnumerateFiles(content, "*.ab", SearchOption.AllDirectories)
                .MaxBy(file => new FileInfo(file).Length)
                ?? throw new FileNotFoundException("No content is built beside the tests.")
        );
        File.WriteAllBytes(PathUtils.GetFullPathInStreamingAssets(PackagedFolder.BundleName), old);
        var (changed, patch) = EditedAllOver(old, spacing: 16);
        (mPatched.ResourceMd5, mPatched.ResourceSize, mPatched.PatchSize) = (
            Md5(changed),
            changed.Length,
            patch.Length
        );
        mPatch = patch;
        Publish();

        Assert.Equal("finished", Update());
        Assert.Equal(changed, File.ReadAllBytes(PathUtils.GetPersistAssetsRoot() + PackagedFolder.BundleName));
    }

    [Fact]
    public void An_installation_that_was_killed_is_discarded_at_the_next_start()
    {
        Publish();
        Assert.Equal("finished", Update());
        Directory.CreateDirectory(UpdateFiles.GetGameUpdateDir());
        UpdateFiles.CreateMoveFlagFile();

        Assert.Equal(OldText, NextStart(Note));
        Assert.False(UpdateFiles.CheckMoveFlagFile());
    }

    [Fact]
    public void Plain_http_is_refused_beyond_this_machine() =>
        Assert.Equal("check: urls count is zero", Update("http://updates.invalid"));

    [Fact]
    public void A_text_packed_with_a_password_comes_back() =>
        Assert.Equal(NewText, ZipTools.StringDeCompress(ZipTools.StringCompress(NewText, "key"), "key"));

    [Fact]
    public void The_folders_above_a_file_are_made_below_the_first_part_of_its_path()
    {
        var outer = Environment.CurrentDirectory;
        var root = Directory.CreateTempSubdirectory("kelm-folders-");
        try
        {
            Environment.CurrentDirectory = root.FullName;
            IOUtils.CreateDirIfNotExist("data/file.bin");
            Directory.CreateDirectory("root");
            IOUtils.CreateDirIfNotExist(@"root\a/b/file.bin");

            Assert.Equal(
                ["root", "root/a", "root/a/b"],
                root.EnumerateDirectories("*", SearchOption.AllDirectories)
                    .Select(folder => Path.GetRelativePath(root.FullName, folder.FullName))
                    .Order(StringComparer.Ordinal)
            );
        }
        finally
        {
            Environment.CurrentDirectory = outer;
            root.Delete(recursive: true);
        }
    }

    public void Dispose()
    {
        mServer.Dispose();
        GameUpdate.Instance.Release();
        mFolder.Dispose();
    }

    private static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    private string? NextStart(string asset)
    {
        GameUpdateMgr.Instance.DiscardInterruptedUpdate();
        VersionMgr.Instance.Reload();
        mFolder.Reload(VersionMgr.Instance.ResListFileLocation);
        return ResMgr.Instance.GetAllText(asset);
    }

    /// <summary>
    /// Short steps whose numbers do not pack: each writes 24 bytes of the difference and moves to a place of its own in
    /// the old file.
    /// </summary>
    private static readonly byte[] ShortSteps = MakeShortSteps();

    private static byte[] MakeShortSteps()
    {
        var steps = new byte[35_000 * 24];
        var random = new Random(1);
        for (var at = 0; at < steps.Length; at += 24)
        {
            steps[at] = 24;
            random.NextBytes(steps.AsSpan(at + 16, 4));
        }

        return steps;
    }

    /// <summary>
    /// The work of a patch of as many short steps as a patch of their result may take, 140,000: the bytes that working it
    /// through takes from its blocks, a step's numbers and what it writes, which is the most work of such steps that a
    /// patch may ask for.
    /// </summary>
    private static readonly long HonestPatchWork = WorkOfHonestPatch();

    private static long WorkOfHonestPatch()
    {
        var patch = PatchOf(Repeated(ShortSteps, 4), ShortSteps.Length * 4, Repeated(new byte[ShortSteps.Length], 4));
        var before = PatchBlock.Taken;
        Assert.Equal(
            ShortSteps.Length * 4,
            BinaryPatch.Apply(PackagedFolder.BundleOf((Note, OldText)), patch, long.MaxValue, Stream.Null)
        );
        return PatchBlock.Taken - before;
    }

    /// <summary>The work that the patch step of the last update asked of the patches it applied.</summary>
    /// <remarks>
    /// From the patch's start, since the download and the archive before it cost in proportion to their size, whatever
    /// the patch holds; counted, not timed, so that a busy machine does not move it.
    /// </remarks>
    private long PatchingWork() => PatchBlock.Taken - mWorkAtPatchStart;

    private string? Update(string? baseUrl = null)
    {
        string? outcome = null;
        var updater = new GameUpdate
        {
            OnCheckError = error => outcome = $"check: {error}",
            OnDownloadError = error => outcome = $"download: {error}",
            OnUnzipError = error => outcome = $"unzip: {error}",
            OnPatchError = error => outcome = $"patch: {error}",
            OnInstallError = error => outcome = $"install: {error}",
            OnPatchStart = () => mWorkAtPatchStart = PatchBlock.Taken,
            OnInstallStart = () => mOpenAtInstall = OpenToOthers(),
            OnUpdateFinish = () => outcome = "finished",
        };
        updater.OnCheckNewResVersion = (_, _) => updater.StartDownload();
        updater.Init(
            VersionMgr.Instance.GetStreamingAssetsVersion(),
            "list.json",
            [baseUrl ?? $"http://{mServer.LocalEndpoint}"]
        );
        updater.CheckUpdate();
        // A busy machine may take minutes over a patch: the wait ends with the update, and what a case bounds is its
        // outcome and its work, which is measured beside it.
        SpinWait.SpinUntil(
            () =>
            {
                mFolder.Host.Step();
                return outcome is not null;
            },
            TimeSpan.FromMinutes(5)
        );
        return outcome;
    }

    /// <summary>The rights and paths of what the update made below the profile that others have rights to.</summary>
    private static List<string> OpenToOthers()
    {
        if (OperatingSystem.IsWindows())
        {
            return [];
        }

        var profile = Application.PersistentDataPath;
        return
        [
            .. new DirectoryInfo(profile)
                .EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
                .Where(entry => (entry.UnixFileMode & (UnixFileMode)0b000_111_111) != 0)
                .Select(entry =>
                    $"{Convert.ToString((int)entry.UnixFileMode, 8)} {Path.GetRelativePath(profile, entry.FullName)}"
                ),
        ];
    }

    /// <summary>A patch whose control block holds only steps that write nothing, packed into a few kilobytes.</summary>
    private static byte[] EmptySteps(int steps, long declared) => PatchOf(Compressed(steps * 24L), declared);

    /// <summary>So many zeros, packed.</summary>
    private static byte[] Compressed(long length)
    {
        var packed = new MemoryStream();
        using (var bzip = new BZip2OutputStream(packed))
        {
            var zeros = new byte[1 << 16];
            for (var left = length; left > 0; left -= zeros.Length)
            {
                bzip.Write(zeros, 0, (int)Math.Min(left, zeros.Length));
            }
        }
        return packed.ToArray();
    }

    /// <summary>A patch of the packed blocks given, with no difference or extra bytes where none are given.</summary>
    private static byte[] PatchOf(byte[] control, long declared, byte[]? difference = null, byte[]? extra = null)
    {
        var empty = Compressed(0);
        (difference, extra) = (difference ?? empty, extra ?? empty);
        var patch = new MemoryStream();
        patch.Write("BSDIFF40"u8);
        foreach (var number in new[] { control.Length, difference.Length, declared })
        {
            patch.Write(BitConverter.GetBytes(number));
        }

        patch.Write(control);
        patch.Write(difference);
        patch.Write(extra);
        return patch.ToArray();
    }

    private static byte[] Packed(byte[] bytes)
    {
        var packed = new MemoryStream();
        using (var bzip = new BZip2OutputStream(packed))
        {
            bzip.Write(bytes);
        }
        return packed.ToArray();
    }

    /// <summary>
    /// So many copies of the bytes, packed: the block that packs them once, so many times over, which takes a moment
    /// where packing them all would take minutes. Blocks lie at any bit, each with its own check, and the stream's check
    /// at the end is made of theirs.
    /// </summary>
    private static byte[] Repeated(byte[] bytes, int times)
    {
        const long BlockMagic = 0x314159265359,
            EndMagic = 0x177245385090;
        var once = Packed(bytes);
        var end = Enumerable
            .Range(0, 8)
            .Select(pad => once.Length * 8L - 80 - pad)
            .Single(at => Bits(once, at, 48) == EndMagic);
        Assert.Equal(BlockMagic, Bits(once, 32, 48));
        var check = (uint)Bits(once, 32 + 48, 32);
        Assert.Equal(check, (uint)Bits(once, end + 48, 32)); // a single block, whose check is the stream's

        var block = end - 32;
        var packed = new byte[(32 + block * times + 80 + 7) / 8];
        once.AsSpan(0, 4).CopyTo(packed);
        var (at, streamCheck) = (32L, 0u);
        for (var copy = 0; copy < times; copy++, at += block)
        {
            PutBits(packed, at, once, block);
            streamCheck = uint.RotateLeft(streamCheck, 1) ^ check;
        }

        PutNumber(packed, at, EndMagic, 48);
        PutNumber(packed, at + 48, streamCheck, 32);
        return packed;
    }

    private static long Bits(byte[] bytes, long at, int count)
    {
        var value = 0L;
        for (var i = at; i < at + count; i++)
        {
            value = value << 1 | (uint)(bytes[i >> 3] >> (7 - (int)(i & 7)) & 1);
        }
        return value;
    }

    /// <summary>Puts the bits of the block that follows the stream's 32-bit header at a bit of the target.</summary>
    private static void PutBits(byte[] target, long at, byte[] source, long count)
    {
        var (shift, whole) = ((int)(at & 7), count / 8);
        for (var i = 0L; i < whole; i++)
        {
            var value = source[4 + i];
            target[(at >> 3) + i] |= (byte)(value >> shift);
            if (shift > 0)
            {
                target[(at >> 3) + i + 1] |= (byte)(value << (8 - shift));
            }
        }

        PutNumber(target, at + whole * 8, Bits(source, 32 + whole * 8, (int)(count % 8)), (int)(count % 8));
    }

    private static void PutNumber(byte[] target, long at, long value, int count)
    {
        for (var i = 0; i < count; i++, at++)
        {
            if ((value >> (count - 1 - i) & 1) != 0)
            {
                target[at >> 3] |= (byte)(0x80 >> (int)(at & 7));
            }
        }
    }

    /// <summary>
    /// The file with a change every few bytes, and the patch that makes it as the differ would: a byte replaced stays in
    /// its step's difference, and a step ends where bytes are put in or left out.
    /// </summary>
    private static (byte[] Changed, byte[] Patch) EditedAllOver(byte[] old, int spacing)
    {
        var random = new Random(1);
        var (changed, difference, extra, control) = (
            new MemoryStream(),
            new MemoryStream(),
            new MemoryStream(),
            new MemoryStream()
        );
        void Step(long same, long added, long skipped)
        {
            foreach (var number in new[] { same, added, skipped })
            {
                control.Write(BitConverter.GetBytes(number));
            }
        }

        var (at, same) = (0, 0L);
        while (true)
        {
            var kept = Math.Min(old.Length - at, random.Next(spacing / 2, spacing * 3 / 2 + 1));
            changed.Write(old, at, kept);
            difference.Write(new byte[kept]);
            (at, same) = (at + kept, same + kept);
            if (at == old.Length)
            {
                break;
            }

            switch (random.Next(4))
            {
                case < 2:
                    var replaced = (byte)random.Next(256);
                    changed.WriteByte(replaced);
                    difference.WriteByte((byte)(replaced - old[at]));
                    (at, same) = (at + 1, same + 1);
                    break;
                case 2:
                    var put = new byte[random.Next(1, 9)];
                    random.NextBytes(put);
                    changed.Write(put);
                    extra.Write(put);
                    Step(same, put.Length, 0);
                    same = 0;
                    break;
                default:
                    var left = Math.Min(old.Length - at, random.Next(1, 9));
                    Step(same, 0, left);
                    (at, same) = (at + left, 0);
                    break;
            }
        }

        Step(same, 0, 0);
        var packed = PatchOf(
            Packed(control.ToArray()),
            changed.Length,
            Packed(difference.ToArray()),
            Packed(extra.ToArray())
        );
        return (changed.ToArray(), packed);
    }

    private void Publish(string extraEntry = "readme", int extraLength = 1)
    {
        ResourceItem[] bundles =
        [
            new()
            {
                Name = PackagedFolder.BundleName,
                Hash = 1,
                ResourceStatus = ResourceStatus.Update,
            },
            new()
            {
                Name = "/res/b.ab",
                Hash = 2,
                ResourceStatus = ResourceStatus.Add,
            },
        ];
        var entries = new Dictionary<string, byte[]>
        {
            ["res/resource"] = new ResourceList
            {
                Items = { bundles },
                ResourceItemhashPair = { [Note] = 1, ["/res/b/more.txt"] = 2 },
            }.ToByteArray(),
            ["res/b.ab"] = PackagedFolder.BundleOf(("/res/b/more.txt", "added")),
            ["a.patch"] = mPatch,
            ["version.txt"] = [.. "1.0.0.1.0"u8],
            [extraEntry] = new byte[extraLength],
        };
        var added = new[] { "/version.txt", "/res/b.ab" }.Select(name => new DiffResourceItem
        {
            ResourceName = name,
            ResourceStatus = ResourceStatus.Add,
            ResourceSize = entries[name[1..]].Length - mAddedSizeCut,
        });
        if (mListedExtra > 0)
        {
            added = added.Append(
                new()
                {
                    ResourceName = "/" + extraEntry,
                    ResourceStatus = ResourceStatus.Add,
                    ResourceSize = mListedExtra,
                }
            );
        }
        entries["diff_list"] = new DiffResourceList { Items = { added, mPatched } }.ToByteArray();
        var archive = new MemoryStream();
        using (var zip = new ZipArchive(archive, ZipArchiveMode.Create))
        {
            foreach (var (name, bytes) in entries)
            {
                // Stored, where it is to make the archive large enough for what its patch may make.
                var level =
                    mStoresExtra && name == "readme" ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                using var entry = zip.CreateEntry(name, level).Open();
                entry.Write(bytes);
            }
        }
        mDigest = Md5(mArchive = archive.ToArray());
    }

    private void Serve()
    {
        try
        {
            while (true)
            {
                using var client = mServer.AcceptTcpClient();
                Answer(client.GetStream());
            }
        }
        catch (Exception error) when (error is SocketException or InvalidOperationException)
        {
            // The test is over.
        }
    }

    private void Answer(Stream connection)
    {
        var reader = new StreamReader(connection);
        int? start = null;
        while (reader.ReadLine() is { Length: > 0 } line)
        {
            start = line.StartsWith("Range:") ? int.Parse(line.Split('=', '-')[1]) : start;
        }

        var item = new UpdateVersionItem
        {
            UpdateFilePath = "packs/1.zip",
            UpdateFileMd5 = mDigest,
            UpdateFileSize = mArchive.Length,
        };
        var list = new UpdateList { LatestVersion = "1.0.0.1.0", UpdateVersionMap = { ["1.0.0.0"] = item } };
        var isPartial = start is not null && !mIgnoresRange;
        var body = start is null ? Encoding.UTF8.GetBytes($"{list}") : mArchive[(isPartial ? start.Value : 0)..];
        if (start is { } offset)
        {
            mRangeStarts.Add(offset);
        }

        var length = mIsEndless && start is not null ? "" : $"Content-Length: {body.Length}\r\n";
        connection.Write(
            Encoding.ASCII.GetBytes($"HTTP/1.1 {(isPartial ? 206 : 200)} OK\r\nConnection: close\r\n{length}\r\n")
        );
        connection.Write(body.AsSpan(0, mCutsFirstDownload && start == 0 ? body.Length / 2 : body.Length));
        try
        {
            // Until the client gives up.
            while (length == "")
            {
                connection.Write(new byte[1 << 16]);
            }
        }
        catch (IOException) { }
    }
}
