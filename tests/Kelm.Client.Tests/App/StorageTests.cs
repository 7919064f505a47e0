/*
 * Checks what the global and the player's storage leave on the disk, using real files in a
 * temporary folder. The constructor points the static Application.PersistentDataPath there before
 * a test initialises any storage, and Dispose restores it. Each storage is used in the order Init,
 * GetValue, Release, and the files are looked at only after Release, when the saves have been
 * written.
 */
using System.Runtime.Versioning;
using Proto.Storage;

namespace Kelm.Client.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly DirectoryInfo mRoot = Directory.CreateTempSubdirectory("kelm-storage-");
    /// <summary>
    /// Field initialisers run before the constructor's body, so this still holds the path from
    /// before the test.
    /// </summary>
    private readonly string mOuterPath = Application.PersistentDataPath;

    public StorageTests() => Application.PersistentDataPath = mRoot.FullName;

    [Fact]
    public void A_section_asked_for_as_another_type_is_null_and_is_only_made_present()
    {
        Storage.Instance.Init();
        // The field number is that of the language section but the type asked for is another, so
        // no value can be returned. The section is created all the same.
        Assert.Null(Storage.Instance.GetValue<Audio>(GlobalStorageInfo.LanguageFieldNumber));
        Assert.True(Storage.Instance.HasValue(GlobalStorageInfo.LanguageFieldNumber));
        Storage.Instance.Release();

        var player = new PlayerStorageSystem();
        player.Init(uid: 1, regTime: 1);
        Assert.Null(player.GetValue<GuideInfo>(PlayerStorageInfo.LayoutInfoFieldNumber));
        player.Release();

        // Protobuf tells an empty section from an absent one, so this equality demands an empty
        // language section and no other section in the file.
        Assert.Equal(new GlobalStorageInfo { Language = new() }, Read(GlobalStorageInfo.Parser, "global.bytes"));
        Assert.Equal(new PlayerStorageInfo { LayoutInfo = new() }, Read(PlayerStorageInfo.Parser, "player.bytes"));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void The_saves_are_the_players_alone_in_a_profile_folder_open_to_others_and_once_an_older_run_left_them_open()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Rights are the owner's, the group's and others' on Unix alone.");
        // A profile folder that others may pass through, with a file of the player's own in it.
        File.SetUnixFileMode(mRoot.FullName, Open);
        // Stands for a file that is not the game's. Its rights must be the same at the end, so
        // OpenToOthers leaves it out.
        var notes = Path.Combine(mRoot.FullName, "notes.txt");
        File.WriteAllText(notes, "");
        File.SetUnixFileMode(notes, Readable);

        Play(language: 1);
        Assert.Equal([], OpenToOthers());

        // As an older run left them, with a temporary that another user opened while it was open to them, and holds a
        // shared lock on as readers may.
        foreach (var entry in mRoot.EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
        {
            entry.UnixFileMode = entry is DirectoryInfo ? Open : Readable;
        }
        var temporary = Path.Combine(mRoot.FullName, "storage", "global.bytes.tmp");
        File.WriteAllText(temporary, "left");
        File.SetUnixFileMode(temporary, Readable);
        using var opened = File.OpenRead(temporary);
        // Shows that the search does find open files, without which the empty results would prove
        // nothing.
        Assert.Contains("644 storage/global.bytes", OpenToOthers());

        Play(language: 2);
        Assert.Equal([], OpenToOthers());
        Assert.Equal(2, Read(GlobalStorageInfo.Parser, "global.bytes").Language.LanguageId);
        // The handle still reads the old text, so the new save went into a new file. Had the
        // temporary been reused, whoever opened it earlier could read the save.
        Assert.Equal("left", new StreamReader(opened).ReadToEnd());
        Assert.Equal((Open, Readable), (File.GetUnixFileMode(mRoot.FullName), File.GetUnixFileMode(notes)));
    }

    public void Dispose()
    {
        Application.PersistentDataPath = mOuterPath;
        mRoot.Delete(recursive: true);
    }

    /// <summary>
    /// In octal this is 644, and the next is 755: others may read the files, and may list and pass
    /// through the folders.
    /// </summary>
    private const UnixFileMode Readable = (UnixFileMode)0b110_100_100;
    private const UnixFileMode Open = (UnixFileMode)0b111_101_101;

    /// <summary>A run of the game: the device's settings and a player's chat, read, changed and written at quit.</summary>
    private static void Play(int language)
    {
        Storage.Instance.Init();
        Storage.Instance.GetValue<Language>(GlobalStorageInfo.LanguageFieldNumber)?.LanguageId = language;
        var player = new PlayerStorageSystem();
        player.Init(uid: 1, regTime: 1);
        // The result is not needed: asking for the section is enough to make it present in the
        // player's save.
        player.GetValue<ChatInfo>(PlayerStorageInfo.ChatInfoFieldNumber);
        player.Release();
        Storage.Instance.Release();
    }

    /// <summary>The rights and paths of the game's folders and files below the profile that others have rights to.</summary>
    private List<string> OpenToOthers() =>
        [
            .. mRoot
                .EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
                .Where(entry => entry.Name != "notes.txt" && (entry.UnixFileMode & (UnixFileMode)0b000_111_111) != 0)
                .Select(entry =>
                    $"{Convert.ToString((int)entry.UnixFileMode, 8)} {Path.GetRelativePath(mRoot.FullName, entry.FullName)}"
                ),
        ];

    /// <summary>
    /// Finds the save by its name at any depth below the profile. Single throws unless exactly one
    /// file has that name.
    /// </summary>
    private T Read<T>(Google.Protobuf.MessageParser<T> parser, string fileName)
        where T : Google.Protobuf.IMessage<T> =>
        parser.ParseFrom(
            File.ReadAllBytes(mRoot.EnumerateFiles(fileName, SearchOption.AllDirectories).Single().FullName)
        );
}
