namespace Kelm.LocalServer;

/// <summary>
/// Work of the start that the sessions' thread need not wait for, done on a thread of its own rather than the pool's,
/// which the content server's answers need as the server starts.
/// </summary>
internal static class Aside
{
    public static Task<T> Make<T>(string name, Func<T> make)
    {
        var made = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                made.SetResult(make());
            }
            catch (Exception error)
            {
                made.SetException(error);
            }
        })
        {
            IsBackground = true,
            Name = name,
        };
        thread.Start();
        return made.Task;
    }
}
