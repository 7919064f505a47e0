namespace Kelm.Sdk;

/// <summary>The scene object to which the native SDK sends its answers, as a method name and a text.</summary>
public sealed partial class TXSDKCallback : Behaviour
{
    private const string ObjectName = "TXSDKCallback";

    private static TXSDKCallback? instance;

    public static void AddComponentIfNotFound() => _ = Receiver;

    private static TXSDKCallback Receiver =>
        instance = instance.OrNull()
            ?? Scene.FindAll<TXSDKCallback>().FirstOrDefault()
            ?? new SceneObject(ObjectName).AddComponent<TXSDKCallback>();

    /// <summary>The native side's channel: callable from any thread, delivered on the main thread in a later frame.</summary>
    public static void Send(string method, string text) =>
        MainLoopContext.Instance.Post(() =>
            typeof(TXSDKCallback).GetMethod(method, [typeof(string)])?.Invoke(Receiver, [text])
        );

    public void PassportCallback(string text)
    {
        if (SdkJson.ParseMap(text) is not { } message || !message.TryGetValue("result", out var answer))
        {
            return;
        }

        if (!Enum.TryParse($"{message.GetValueOrDefault("type")}", out TXPassportHandlerType type))
        {
            return;
        }

        // An answer that is no object would otherwise read as code 0: a sign-in that succeeded without a user.
        var result = answer is ValueMap map
            ? map.ModelObject<TXPassportResult>()
            : new() { Code = TXCode.Unknown, Message = TXMessage.Unknown };
        if (type <= TXPassportHandlerType.Switch && result.Code == TXCode.Success)
        {
            TXEventHelper.TraceLogin();
            if (result.User is { IsNew: true })
            {
                TXEventHelper.TraceNewUser();
            }
        }
        PassportHandler?.Invoke(type, result);
    }

    public void RUMCallback(string text)
    {
        if (
            SdkJson.ParseMap(text) is { } message
            && message.GetValueOrDefault("ev") is { } name
            && message.TryGetValue("attrs", out var attributes)
        )
        {
            TXEventHelper.TraceKPIEvent($"{name}", attributes as ValueMap);
        }
    }

    protected override void OnCreated() => SceneObject.SurvivesSceneLoad = true;

    private static void Deliver<T>(string json, Action<T>? handler)
        where T : TXKVObject, new() => handler?.Invoke(SdkJson.ParseMap(json).ModelObject<T>());

    private static void Deliver(string number, Action<bool>? handler)
    {
        if (int.TryParse(number, out var value))
        {
            handler?.Invoke(value == 1);
        }
    }
}
