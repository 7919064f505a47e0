namespace Kelm.Sdk;

/// <summary>Analytics events and attributes.</summary>
public static class TXSDK_Event
{
    extension(TXSDK sdk)
    {
        public void TraceEvent(TXEventType type, string eventName, ValueMap? payload) =>
            TXInternal.TraceEvent(type, eventName, payload);

        public void TraceCompleteTutorial() => TXInternal.TraceCompleteTutorial();

        public void SetVNXProperty(string key, string property) => TXInternal.SetVNXProperty(key, property);

        public void SetUserProperties(Dictionary<string, string> properties) =>
            TXInternal.SetUserProperties(properties);

        public void SetSessionTimeout(long interval) => TXInternal.SetSessionTimeout(interval);

        public void SetTracerUserId(string userId) => TXInternal.SetTracerUserId(userId);

        public void SetCrashlyticsProperties(ValueMap properties) => TXInternal.SetCrashlyticsProperties(properties);

        public void TraceRTBIEvent(string tag, bool gzip, ValueMap? payload, Action<TXResult>? handler) =>
            TXInternal.TraceRTBIEvent(tag, gzip, payload, handler);

        public ValueMap? BIAttrs() => TXInternal.BIAttrs();

        public ValueMap? VNXBasics() => TXInternal.VNXBasics();

        public ValueMap? VNXProperties() => TXInternal.VNXProperties();

        public ValueMap? ADJAttribution() => TXInternal.ADJAttribution();

        public ValueMap? AFAttrs() => TXInternal.AFAttrs();
    }
}
