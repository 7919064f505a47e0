/*
 * Builds KPI events and hands them to TXInternal, whose TraceEvent drops them until Init has set
 * Initialized; Init itself calls TraceLaunch right after that.
 */
namespace Kelm.Sdk;

/// <summary>The analytics events that the SDK layer sends by itself.</summary>
public static class TXEventHelper
{
    public static void TraceLaunch() => TraceKPIEvent("launch", TXUtils.DeviceExtAttrs());

    public static void TraceLogin() => TraceKPIEvent("login", null);

    public static void TraceNewUser() => TraceKPIEvent("new_user", null);

    public static void TraceKPIEvent(string eventName, ValueMap? payload)
    {
        payload ??= [];
        // The event name goes into the caller's own map, over any msg_type already there; only a
        // null payload gets a new map.
        payload["msg_type"] = eventName;
        TXInternal.TraceEvent(TXEventType.VNX, "vnx", payload);
    }

    public static void TraceRUMEvent(string ev, ValueMap? payload) { }

    public static void TraceCRUMEvent(string ev, ValueMap? payload) { }

    public static void TraceISADJEvent(string ev, ValueMap? payload) { }

    public static void TraceRTBIEvent(string tag, bool gzip, ValueMap? payload, Action<TXResult>? handler) =>
        TXRTBIHelper.Instance.TraceEvent(tag, gzip, payload ?? [], handler);
}
