using Google.Protobuf.Reflection;
using Kelm.Data;

namespace Kelm.LocalServer.Tests;

/// <summary>Each text that a player sends is held to the bound that the schema writes beside its request's field.</summary>
public sealed class SentTextTests : IDisposable
{
    private readonly Rig mRig = new();

    public void Dispose() => mRig.Dispose();

    /// <summary>A text that a player sends: where it goes, the common definition that bounds it, and its refusal.</summary>
    private sealed record Sent(
        MessageDescriptor Request,
        int Field,
        int Definition,
        RetErrorCode Refusal,
        Func<Rig, Func<string, IMessage>> Open
    )
    {
        public int Most => SchemaBounds.Most(Request.FindFieldByNumber(Field));
    }

    private static readonly Dictionary<string, Sent> Texts = new()
    {
        ["signature"] = new(
            EditSignatureReq.Descriptor,
            EditSignatureReq.SignatureFieldNumber,
            (int)CommonDef_Role.RoleSignatureLengthMax,
            RetSignatureLengthTooLoog,
            rig => text => new EditSignatureReq { Signature = text }
        ),
        ["a new role's name"] = new(
            CreateRoleReq.Descriptor,
            CreateRoleReq.NicknameFieldNumber,
            (int)CommonDef_Role.RoleNicknameEnglishLengthMax,
            RetNicknameLengthTooLoog,
            rig => text => new CreateRoleReq { Nickname = text }
        ),
        ["a new name"] = new(
            EditNicknameReq.Descriptor,
            EditNicknameReq.NicknameFieldNumber,
            (int)CommonDef_Role.RoleNicknameEnglishLengthMax,
            RetNicknameLengthTooLoog,
            rig => text => new EditNicknameReq { Nickname = text }
        ),
        ["a chat line"] = new(
            ChatSendReq.Descriptor,
            ChatSendReq.ChatContentFieldNumber,
            (int)CommonDef_Chat.ChatContentLimitLength,
            RetChatContentTooLong,
            rig => text => new ChatSendReq { ChatType = (int)ChatType.Language, ChatContent = text }
        ),
        ["a friend request's words"] = new(
            ApplyFriendReq.Descriptor,
            ApplyFriendReq.CommentFieldNumber,
            (int)CommonDef_Chat.ChatContentLimitLength,
            RetChatContentTooLong,
            rig =>
            {
                var uid = rig.SignIn("Bea").Uid();
                return text => new ApplyFriendReq { Uid = uid, Comment = text };
            }
        ),
        ["a card group's name"] = new(
            EditSkillCardGroupNameReq.Descriptor,
            EditSkillCardGroupNameReq.NameFieldNumber,
            (int)CommonDef_Hero.HeroSkillCardGroupNameLength,
            RetHeroSkillCardGroupNameTooLoog,
            rig =>
                text => new EditSkillCardGroupNameReq
                {
                    HeroId = 1,
                    GroupIdx = 2,
                    Name = text,
                }
        ),
    };

    public static TheoryData<string> Names => [.. Texts.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_text_at_its_request_s_bound_is_taken_and_one_past_it_is_refused(string name)
    {
        var sent = Texts[name];
        // A new role's name is its account's first request after the sign-in; everything else comes from a role.
        var player = sent.Request == CreateRoleReq.Descriptor ? mRig.Login("Newcomer").Game : mRig.SignIn("Ada");
        var request = sent.Open(mRig);
        // A name must read as one: a capital and then small letters of one script.
        var atBound = "Q" + new string('a', sent.Most - 1);

        player.Refuse(sent.Refusal, request(atBound + "a"));
        player.Do(request(atBound));

        Assert.Equal(sent.Definition, sent.Most);
    }
}
