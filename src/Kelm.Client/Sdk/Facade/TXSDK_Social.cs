namespace Kelm.Sdk;

/// <summary>Sharing and friends on social platforms.</summary>
public static class TXSDK_Social
{
    extension(TXSDK sdk)
    {
        public void Invite(TXSocialType type, TXInviteContent content, Action<TXGameReqResult>? handler) =>
            TXInternal.Invite(type, content, handler);

        public void ShareLink(TXSocialType type, TXLinkContent content, Action<TXResult>? handler) =>
            TXInternal.ShareLink(type, content, handler);

        public void SharePhoto(TXSocialType type, TXPhotoContent content, Action<TXResult>? handler) =>
            TXInternal.SharePhoto(type, content, handler);

        public void Request(TXSocialType type, TXRequestContent content, Action<TXGameReqResult>? handler) =>
            TXInternal.Request(type, content, handler);

        public void Friends(TXSocialType type, Action<TXFriendsResult>? handler) => TXInternal.Friends(type, handler);

        public void ShowCommunity(TXSocialType type) => TXInternal.ShowCommunity(type);

        public bool IsInstalled(TXSocialType type) => TXInternal.IsInstalled(type);
    }
}
