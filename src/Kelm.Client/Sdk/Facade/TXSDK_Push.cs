namespace Kelm.Sdk;

/// <summary>Push and local notifications.</summary>
public static class TXSDK_Push
{
    extension(TXSDK sdk)
    {
        public void AddPushDeviceTokenHandler(Action<string>? handler) => TXInternal.AddPushDeviceTokenHandler(handler);

        public void AddRecvNotificationHandler(Action<string>? handler) =>
            TXInternal.AddRecvNotificationHandler(handler);

        public void RegistNotifications(Action<bool>? handler) => TXInternal.RegistNotifications(handler);

        public void ClearAllNotifications() => TXInternal.ClearAllNotifications();

        public void CancelAllNotifications() => TXInternal.CancelAllNotifications();

        public void SendLocalNotification(TXNotification notification) =>
            TXInternal.SendLocalNotification(notification);

        public ValueMap? PushDeviceAttrs() => TXInternal.PushDeviceAttrs();
    }
}
