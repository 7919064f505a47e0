namespace Kelm.Sdk;

/// <summary>Signing in, and binding accounts.</summary>
public static class TXSDK_Passport
{
    extension(TXSDK sdk)
    {
        public void AddPassportHandler(Action<TXPassportHandlerType, TXPassportResult>? handler) =>
            TXInternal.AddPassportHandler(handler);

        public void Login(TXLoginType type) => TXInternal.Login(type);

        public void Login(string deviceId) => TXInternal.Login(deviceId);

        public void Logout() => TXInternal.Logout();

        public void ResetAccount() => TXInternal.ResetAccount();

        public void ResetAccount(string clientId) => TXInternal.ResetAccount(clientId);

        public void SwitchAccount(TXSocialType type, bool silent) => TXInternal.SwitchAccount(type, silent);

        public void BindAccount(TXSocialType type, bool silent) => TXInternal.BindAccount(type, silent);

        public void UpdateBindAccount(TXSocialType type) => TXInternal.UpdateBindAccount(type);

        public void EnterGame(TXPlayer player) => TXInternal.EnterGame(player);

        public TXUser? OfflineUser() => TXInternal.OfflineUser();

        public bool IsBound(TXSocialType type) => TXInternal.IsBound(type);

        public bool IsConnected(TXSocialType type) => TXInternal.IsConnected(type);

        public void Disconnect(TXSocialType type) => TXInternal.Disconnect(type);
    }
}
