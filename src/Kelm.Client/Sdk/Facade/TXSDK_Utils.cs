namespace Kelm.Sdk;

/// <summary>The web view, surveys, permissions and device changes.</summary>
public static class TXSDK_Utils
{
    extension(TXSDK sdk)
    {
        public void AddDeepLinkHandler(Action<string>? handler) => TXInternal.AddDeepLinkHandler(handler);

        public void StoreReview() => TXInternal.StoreReview();

        public void ShowWebView(string url, bool hidden, string color, Action<TXResult>? handler) =>
            TXInternal.ShowWebView(url, hidden, color, handler);

        public void SetHelpshiftConfig(ValueMap config) => TXInternal.SetHelpshiftConfig(config);

        public void ShowFAQs(TXCustomerServiceType type) => TXInternal.ShowFAQs(type);

        public void ShowSurvey(string hash, ValueMap? payload, Action<TXResult>? handler) =>
            TXInternal.ShowSurvey(hash, payload, handler);

        public void HasGranted(TXGrantType type, Action<bool>? handler) => TXInternal.HasGranted(type, handler);

        public void RequestAuthorization(TXAuthorizationType type, Action<bool>? handler) =>
            TXInternal.RequestAuthorization(type, handler);

        public void Authorized(TXAuthorizationType type, Action<bool>? handler) => TXInternal.Authorized(type, handler);

        public void AddHeadsetConnectHandler(Action<bool>? handler) => TXInternal.AddHeadsetConnectHandler(handler);

        public void AddScreenChangeHandler(Action<TXSize>? handler) => TXInternal.AddScreenChangeHandler(handler);

        public void AddSilentModeHandler(Action<bool>? handler) => TXInternal.AddSilentModeHandler(handler);
    }
}
