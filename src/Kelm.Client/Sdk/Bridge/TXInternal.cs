namespace Kelm.Sdk;

/// <summary>The bridge behind <see cref="TXSDK"/>: turns values into JSON, stores handlers and calls the native SDK.</summary>
public static partial class TXInternal
{
    private const string NoVersion = "0.0.0";

    private static ITXBaseInterface? impl;

    public static bool Initialized { get; set; }

    // With no native SDK every operation does nothing and gives its default.
    private static ITXBaseInterface? Impl
    {
        get
        {
            TXSDKCallback.AddComponentIfNotFound();
            return impl;
        }
    }

    /// <summary>The host names the native SDK before the game starts; account handlers of an earlier run are dropped.</summary>
    public static void Install(INativeObject? nativeSdk)
    {
        impl = nativeSdk is null ? null : new TXAndroidImpl(nativeSdk);
        Initialized = false;
        TXCrashlyticsWrapper.ClearCounts();
        TXSDKCallback.PassportHandler = null;
    }

    public static void Init(Action<TXResult>? handler)
    {
        TXCrashlyticsWrapper.RegistExceptionHandler();
        if (Store(() => TXSDKCallback.InitHandler = handler) is not { } sdk)
        {
            return;
        }

        sdk.Init();
        Initialized = true;
        TXEventHelper.TraceLaunch();
    }

    public static void TraceEvent(TXEventType type, string eventName, ValueMap? payload)
    {
        if (Impl is not { } sdk)
        {
            return;
        }

        if (Initialized)
        {
            sdk.TraceEvent(type, eventName, SdkJson.Write(payload));
        }
        else
        {
            TXLog.Log("Trace event must after initialized SDK");
        }
    }

    public static ValueMap? BIAttrs()
    {
        if (KPIAttrs() is not { } attributes)
        {
            return null;
        }

        attributes["app_id"] = TXSDKConfig.GameId() ?? "";
        attributes["sdk_version"] = Version();
        attributes["device_id"] = DeviceId();
        attributes["client_uuid"] = CurrentClientId() ?? "";
        attributes["qvid"] = CurrentQvId() ?? "";
        return attributes;
    }

    /// <summary>Stores a handler when there is a native SDK, and gives that SDK.</summary>
    private static ITXBaseInterface? Store(Action store)
    {
        if (Impl is not null)
        {
            store();
        }

        return impl;
    }

    private static ValueMap? Attributes(Func<ITXBaseInterface, string?> read)
    {
        if (Impl is not { } sdk)
        {
            return null;
        }

        return read(sdk) is { Length: > 0 } json ? SdkJson.ParseMap(json) : [];
    }
}
