namespace Kelm.Game;

/// <summary>Writes a response straight into a file, and asks only for what a partial file still lacks.</summary>
public sealed class DownloadHandlerFileRange(string path, WebRequest request, int fileSize)
    : IDownloadHandler,
        IDisposable
{
    private const int PartialContent = 206;

    private FileStream? mFileStream;
    private (float Time, long Size) mLastSample;
    private float mDownloadSpeed;
    private bool mHasReceived;

    public event Action? StartDownloadEvent;

    /// <summary>The bytes in the file and the expected total, after each block.</summary>
    public event Action<long, long>? OnRecvData;
    public event Action<string>? OnError;

    public string ErrorMessage { get; private set; } = "";
    public long FileSize { get; private set; } = fileSize;
    public float DownloadProgress => FileSize == 0 ? 0 : (float)(mFileStream?.Length ?? FileSize) / FileSize;

    /// <summary>Kilobytes a second, cut to two decimals.</summary>
    public float Speed => (int)(mDownloadSpeed / 1024 * 100) / 100f;

    public bool Init()
    {
        try
        {
            IOUtils.CreateDirIfNotExist(path);
            var range = $"bytes={CheckAndGetLocalFileSize(path, fileSize)}-";
            request.SetHeader("Range", range);
            SLogger.Info("RequestHeader Range:" + range);
            mFileStream = OwnerOnly.Open(path, FileMode.OpenOrCreate, FileAccess.Write);
            // A part that an earlier run left may be open to others, and is written on, not made anew.
            OwnerOnly.Restrict(mFileStream);
            mFileStream.Seek(0, SeekOrigin.End);
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            SLogger.Error(ErrorMessage = error.Message);
            Dispose();
            return false;
        }
    }

    public void ReceiveContentLength(long length)
    {
        var kept = request.ResponseCode == PartialContent ? mFileStream?.Length ?? 0 : 0;
        FileSize = kept + length;
        mLastSample = (Time.SinceStart, kept);
        StartDownloadEvent?.Invoke();
    }

    public bool ReceiveData(ReadOnlySpan<byte> block)
    {
        if (mFileStream is not { } file || request.IsHttpError)
        {
            return false;
        }

        try
        {
            // A server that ignores the range sends the whole file, which replaces the part that is here.
            if (!mHasReceived && request.ResponseCode != PartialContent)
            {
                file.SetLength(0);
            }

            mHasReceived = true;
            file.Write(block);
            file.Flush();
        }
        catch (IOException error)
        {
            SLogger.Error("error:" + error.Message);
            OnError?.Invoke(error.Message);
            return false;
        }
        if (Time.SinceStart - mLastSample.Time is >= 1 and var seconds)
        {
            (mDownloadSpeed, mLastSample) = (
                (file.Length - mLastSample.Size) / seconds,
                (Time.SinceStart, file.Length)
            );
        }

        OnRecvData?.Invoke(file.Length, FileSize);
        return true;
    }

    public void CompleteContent() => Dispose();

    public void Dispose()
    {
        mFileStream?.Dispose();
        (mFileStream, mDownloadSpeed) = (null, 0);
    }

    private static long CheckAndGetLocalFileSize(string path, int fileTotalSize)
    {
        // A link is no part of a download: its length is that of its target's name, and writing on it would write on
        // its target, wherever that lies.
        var file = new FileInfo(path);
        if (file.LinkTarget is { } target)
        {
            SLogger.InfoFormat("delete local cached file, a link to {0}", target);
            file.Delete();
            return 0;
        }

        if (file is not { Exists: true, Length: var length })
        {
            return 0;
        }

        if (length < fileTotalSize)
        {
            SLogger.InfoFormat("local cached file exist, size:{0}", length);
            return length;
        }
        SLogger.InfoFormat("delete local cached file, size error. local:{0}, real:{1}", length, fileTotalSize);
        File.Delete(path);
        return 0;
    }
}
