using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Kelm.Game;

/// <summary>A file of one message whose fields are sections. Users change a section in place and ask for a save.</summary>
public sealed class StorageFile<TRecord>
    where TRecord : class, IMessage<TRecord>, new()
{
    private readonly string mFolder;
    private readonly string mFileName;
    private readonly TRecord mRecord;
    private bool mIsUnwritten;

    // The records let go of before the disk took them, by file, for the rest of the run: an account that signs in
    // again takes its own back in place of the older file, and it is written once the disk has room.
    private static readonly Dictionary<string, StorageFile<TRecord>> sUnwritten = [];

    // What the file is known to hold, so that a record that has not changed is not written again: a save is asked for
    // at every start, and on a full disk each would fail.
    private byte[]? mOnDisk;

    public StorageFile(string folder, string fileName)
    {
        (mFolder, mFileName) = (folder, fileName);
        mRecord = Load();
    }

    /// <summary>The file's record, as it was let go of in this run when the disk did not take it, else as it is read.</summary>
    public static StorageFile<TRecord> Open(string folder, string fileName) =>
        sUnwritten.Remove(PersistentFiles.FullPath(folder, fileName), out var kept) ? kept : new(folder, fileName);

    /// <summary>Writes the record as it is let go of; one that the disk refuses waits for the file's next opening.</summary>
    public void Close()
    {
        if (!Write(isLastTry: true))
        {
            sUnwritten[PersistentFiles.FullPath(mFolder, mFileName)] = this;
        }
    }

    /// <summary>Stays set once a save was asked for, so every later pause writes.</summary>
    public bool IsDirty { get; private set; }

    public bool Has(int section) => Field(section).Accessor.HasValue(mRecord);

    public void Set(int section, IMessage value) => Field(section).Accessor.SetValue(mRecord, value);

    /// <summary>The live section, made empty when it is absent; null when the section holds another type.</summary>
    public T? Get<T>(int section)
        where T : class, IMessage
    {
        if (!Has(section))
        {
            Set(section, Field(section).MessageType.Parser.ParseFrom(ByteString.Empty));
        }

        return Field(section).Accessor.GetValue(mRecord) as T;
    }

    public void MarkDirty() => IsDirty = mIsUnwritten = true;

    /// <summary>Writes if a save was asked for and not yet written.</summary>
    public void Flush()
    {
        if (mIsUnwritten)
        {
            Write();
        }
    }

    /// <summary>A failed write leaves the save asked for, so the next flush tries again.</summary>
    /// <param name="isLastTry">The record goes after it, at quit or as its player leaves.</param>
    public bool Write(bool isLastTry = false)
    {
        var bytes = mRecord.ToByteArray();
        mIsUnwritten = !IsOnDisk(bytes) && !PersistentFiles.WriteAllBytes(mFolder, mFileName, bytes, isLastTry);
        // A failed write leaves the file as it was.
        if (!mIsUnwritten)
        {
            mOnDisk = bytes;
        }
        return !mIsUnwritten;
    }

    private bool IsOnDisk(byte[] bytes) =>
        mOnDisk is { } known
        && known.AsSpan().SequenceEqual(bytes)
        && File.Exists(PersistentFiles.FullPath(mFolder, mFileName));

    private FieldDescriptor Field(int section) => mRecord.Descriptor.Fields[section];

    private TRecord Load()
    {
        try
        {
            var record = new TRecord();
            var bytes = PersistentFiles.ReadAllBytes(mFolder, mFileName);
            record.MergeFrom(bytes ?? []);
            mOnDisk = bytes;
            return record;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            SetAside(PersistentFiles.FullPath(mFolder, mFileName), error);
            return new();
        }
    }

    // The empty record that replaces a damaged file is written at the next save; the damaged one is moved aside
    // first rather than overwritten, so that what it held can still be recovered by hand.
    private static void SetAside(string path, Exception reason)
    {
        SLogger.ErrorFormat("The save file {0} is damaged and is set aside: {1}", path, reason.Message);
        PersistentFiles.ReportSetAside(path);
        try
        {
            File.Move(path, path + ".damaged", overwrite: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            SLogger.Error(error.Message);
        }
    }
}
