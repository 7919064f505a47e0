using Google.Protobuf;
using Proto.Storage;

namespace Kelm.Game;

/// <summary>What one account keeps on this device. It is written at a pause and when the player's data is released.</summary>
public sealed class PlayerStorageSystem
{
    private const string sPlayerFileName = "player.bytes";

    private StorageFile<PlayerStorageInfo>? mPlayerStorage;

    /// <param name="regTime">The account's registration time: an account that is registered anew gets a new folder.</param>
    public bool Init(long uid, long regTime)
    {
        // What a quit on a full disk gave up for the last saves, taken again while the disk has room.
        SpareRoom.Hold();
        mPlayerStorage = StorageFile<PlayerStorageInfo>.Open(
            $"{Storage.sRootPath}/{Utils.GetTextMD5($"{uid}{regTime}")}",
            sPlayerFileName
        );
        EventMgr.Instance.Register(EEventType.SystemOnPauseGame, OnPause);
        return true;
    }

    public void Release()
    {
        EventMgr.Instance.Unregister(EEventType.SystemOnPauseGame, OnPause);
        mPlayerStorage?.Close();
        mPlayerStorage = null;
    }

    /// <summary>
    /// The live section of that field number of <see cref="PlayerStorageInfo"/>; a detached one while the store is
    /// closed, and null when the section holds another type.
    /// </summary>
    public T? GetValue<T>(int section)
        where T : class, IMessage, new() => mPlayerStorage is null ? new() : mPlayerStorage.Get<T>(section);

    public void Save() => mPlayerStorage?.MarkDirty();

    public void Flush() => mPlayerStorage?.Flush();

    public void ForceSave() => mPlayerStorage?.Write();

    private void OnPause(CoreEvent e)
    {
        if (mPlayerStorage is { IsDirty: true })
        {
            ForceSave();
        }
    }
}
