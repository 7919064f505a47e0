namespace Kelm.Sdk;

/// <summary>A helper that hosts web routines on a scene object of its own, made on first use.</summary>
public abstract class SdkService<T> : Behaviour
    where T : SdkService<T>
{
    protected const float PostTimeoutSeconds = 3;
    protected const string JsonContent = "application/json";
    protected const int HttpOk = 200;

    public static T Instance =>
        field = field.OrNull() ?? new SceneObject(typeof(T).Name) { SurvivesSceneLoad = true }.AddComponent<T>();

    /// <summary>The address as it may be logged: a query can hold an account id or a signature.</summary>
    protected static string Loggable(string url) => url.Split('?')[0];

    protected static TXDataResult Outcome(bool succeeded) =>
        succeeded
            ? new() { Code = TXCode.Success, Message = TXMessage.Success }
            : new() { Code = TXCode.NET_Error, Message = TXMessage.NET_Error };
}
