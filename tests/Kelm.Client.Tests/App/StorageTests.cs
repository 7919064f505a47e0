using Proto.Storage;

namespace Kelm.Client.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly DirectoryInfo mRoot = Directory.CreateTempSubdirectory("kelm-storage-");
    private readonly string mOuterPath = Application.PersistentDataPath;

    public StorageTests() => Application.PersistentDataPath = mRoot.FullName;

    [Fact]
    public void A_section_asked_for_as_another_type_is_null_and_is_only_made_present()
    {
        Storage.Instance.Init();
        Assert.Null(Storage.Instance.GetValue<Audio>(GlobalStorageInfo.LanguageFieldNumber));
        Assert.True(Storage.Instance.HasValue(GlobalStorageInfo.LanguageFieldNumber));
        Storage.Instance.Release();

        var player = new PlayerStorageSystem();
        player.Init(uid: 1, regTime: 1);
        Assert.Null(player.GetValue<GuideInfo>(PlayerStorageInfo.LayoutInfoFieldNumber));
        player.Release();

        Assert.Equal(new GlobalStorageInfo { Language = new() }, Read(GlobalStorageInfo.Parser, "global.bytes"));
        Assert.Equal(new PlayerStorageInfo { LayoutInfo = new() }, Read(PlayerStorageInfo.Parser, "player.bytes"));
    }

    public void Dispose()
    {
        Application.PersistentDataPath = mOuterPath;
        mRoot.Delete(recursive: true);
    }

    private T Read<T>(Google.Protobuf.MessageParser<T> parser, string fileName)
        where T : Google.Protobuf.IMessage<T> =>
        parser.ParseFrom(
            File.ReadAllBytes(mRoot.EnumerateFiles(fileName, SearchOption.AllDirectories).Single().FullName)
        );
}
