using Google.Protobuf;
using Proto.Storage;

namespace Kelm.Game;

/// <summary>The settings of the device rather than of an account. They are written at a pause and at quit.</summary>
public sealed class Storage : Singleton<Storage>
{
    public const string sRootPath = "/storage";
    public const string sGlobalFileName = "global.bytes";

    private StorageFile<GlobalStorageInfo>? mGlobalStorage;

    private StorageFile<GlobalStorageInfo> Open => mGlobalStorage ??= new(sRootPath, sGlobalFileName);

    public bool Init()
    {
        // A run that ended before its lobby has no one left to tell.
        PersistentFiles.TakeSetAside();
        PersistentFiles.ForgetFailures();
        DiskFullNotice.Forget();
        PersistentFiles.RestrictOwnFolders();
        SpareRoom.Hold();
        mGlobalStorage = new(sRootPath, sGlobalFileName);
        return true;
    }

    public void Release()
    {
        mGlobalStorage?.Write(isLastTry: true);
        mGlobalStorage = null;
    }

    public void OnPause()
    {
        if (mGlobalStorage is { IsDirty: true })
        {
            ForceSave();
        }
    }

    public void Save() => Open.MarkDirty();

    public void Flush() => mGlobalStorage?.Flush();

    public void ForceSave() => mGlobalStorage?.Write();

    /// <param name="section">A field number of <see cref="GlobalStorageInfo"/>.</param>
    public bool HasValue(int section) => Open.Has(section);

    /// <returns>Null when the section holds another type.</returns>
    public T? GetValue<T>(int section)
        where T : class, IMessage => Open.Get<T>(section);

    public void SetDefaultValue(int section, IMessage value) => Open.Set(section, value);
}
