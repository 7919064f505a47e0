namespace Kelm.Engine;

/// <summary>Receives a response's body as it arrives, on the main thread, in place of the request's own buffer.</summary>
public interface IDownloadHandler
{
    /// <summary>Called first, when the server names a length. The request's status is known by then.</summary>
    void ReceiveContentLength(long length);

    /// <returns>False stops the transfer, which then ends with a network error.</returns>
    bool ReceiveData(ReadOnlySpan<byte> block);

    void CompleteContent();
}
