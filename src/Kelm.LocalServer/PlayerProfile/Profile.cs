/*
 * Answers a player's requests to change name and gender, signature, portrait and settings.
 * Register ties each request type to its handler, so none is answered until it has run. A handler
 * makes its checks before its first write and returns a code for the refusal, so a refused request
 * leaves the player's data as it was.
 */
namespace Kelm.LocalServer;

/// <summary>Name, gender, signature, portrait and the settings that the server keeps.</summary>
internal sealed class Profile(ServerContext context) : IFeature
{
    private static readonly int NicknameMost = SentText.Most(
        EditNicknameReq.Descriptor,
        EditNicknameReq.NicknameFieldNumber
    );

    public void Register(RequestRouter requests)
    {
        requests.On<EditNicknameReq>(EditNickname);
        requests.On<EditSignatureReq>(EditSignature);
        requests.On<SetPortraitReq>(SetPortrait);
        requests.On<UpdateSettingReq>(UpdateSetting);
    }

    private RetErrorCode EditNickname(Player player, EditNicknameReq request)
    {
        var role = player.Role;
        // An empty name or a gender of 0 keeps the present one. A name of spaces alone is not
        // empty here: it trims to "", which Nicknames.Check refuses.
        var nickname = request.Nickname.Length == 0 ? role.Nickname : request.Nickname.Trim();
        var gender = request.Gender == 0 ? role.Gender : request.Gender;
        if (!Enum.IsDefined((GenderType)gender))
        {
            return RetGenderInvalid;
        }

        // Compared after trimming, so sending the same name again does not restart the day's wait.
        if (nickname == role.Nickname && gender == role.Gender)
        {
            return RetGenderNotChange;
        }

        // Name and gender share one timestamp, so changing either holds back both for a day.
        if (context.Now < role.LastEditNicknameTimestamp + ServerContext.SecondsPerDay)
        {
            return RetEditNicknameGenderIntervalTooShort;
        }

        // A change of gender alone skips the name's checks, so a name already held is not judged
        // again.
        if (
            nickname != role.Nickname
            && Nicknames.Check(nickname, NicknameMost, player, context) is not RetOk and var refusal
        )
        {
            return refusal;
        }

        role.Nickname = nickname;
        role.Gender = gender;
        role.LastEditNicknameTimestamp = context.Now;
        return RetOk;
    }

    private static RetErrorCode EditSignature(Player player, EditSignatureReq request)
    {
        if (SentText.IsTooLong(request, EditSignatureReq.SignatureFieldNumber))
        {
            return RetSignatureLengthTooLoog;
        }

        player.Role.Signature = SentText.TypedOrNone(request, EditSignatureReq.SignatureFieldNumber);
        return RetOk;
    }

    private static RetErrorCode SetPortrait(Player player, SetPortraitReq request)
    {
        if (request.PortraitId == player.Role.PortraitId)
        {
            return RetPortraitNotChange;
        }

        if (!player.Record.PortraitSystemInfo.PortraitInfoMap.ContainsKey(request.PortraitId))
        {
            return RetPortraitNotExist;
        }

        player.Role.PortraitId = request.PortraitId;
        return RetOk;
    }

    private static RetErrorCode UpdateSetting(Player player, UpdateSettingReq request)
    {
        var settings = player.Record.SettingSystemInfo;
        // The key and its value choose the map together: AttackMode with 2 is stored, with 3 it
        // falls to null and is refused.
        var map = (request.IsBattleSetting, (SettingType)request.Key, request.Value) switch
        {
            (true, SettingType.AttackMode, >= 0 and <= 2) => settings.BattleSettingMap,
            (false, SettingType.GuideProcess, >= 0) => settings.SystemSettingMap,
            _ => null,
        };
        if (map is null)
        {
            return RetRequestArgError;
        }

        map[request.Key] = request.Value;
        return RetOk;
    }
}
