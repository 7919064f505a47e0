namespace Kelm.Sdk;

/// <summary>The versions of this bridge and of the services behind it.</summary>
public static class TXVersion
{
    public const string TXSDK = "2.6.7";
    public const string FACEBOOK = "9.1.0 (iOS) & 9.1.0 (Android)";
    public const string FIREBASE = "7.10.0 (iOS) & 18.0.2 (Android)";
    public const string FIREBASE_ANALYTICS = "7.10.0 (iOS) & 18.0.2 (Android)";
    public const string FIREBASE_MESSAGING = "7.10.0 (iOS) & 21.0.1 (Android)";
    public const string FIREBASE_CRASHLYTICS = "7.5.0 (iOS) & 17.4.1 (Android)";
    public const string APPSFLYER = "6.2.5 (iOS) & 6.2.0 (Android)";
    public const string SURVEYMONKEY = "2.0.6 (iOS) & 2.0.0 (Android)";
}
