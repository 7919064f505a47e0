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

    /// <summary>
    /// A text that reaches other players: its request, where the reader finds what was kept of it, how a text that shows
    /// nothing is answered where it is refused, and whether spaces alone are kept as they came.
    /// </summary>
    private sealed record Shown(
        Func<string, IMessage> Request,
        Func<string> Kept,
        RetErrorCode? Blank = null,
        bool KeepsSpaces = false
    );

    private static readonly Dictionary<string, Func<Line, Line, Shown>> ShownTexts = new()
    {
        ["signature"] = (writer, _) =>
            new(text => new EditSignatureReq { Signature = text }, () => writer.Record.RoleInfo.Signature),
        // The game sends a line of spaces, and drops it as it reads it.
        ["a chat line"] = (_, reader) =>
            new(
                text => new ChatSendReq { ChatType = (int)ChatType.Language, ChatContent = text },
                () => reader.Last<ChatMsgNtf>().ChatMsgInfo.ChatContent,
                RetRequestArgError,
                KeepsSpaces: true
            ),
        ["a friend request's words"] = (writer, reader) =>
            new(
                text => new ApplyFriendReq { Uid = reader.Uid(), Comment = text },
                () => reader.Record.SocialSystemInfo.FriendApplyInfoMap[writer.Uid()].Comment
            ),
        ["a card group's name"] = (writer, _) =>
            new(
                text => new EditSkillCardGroupNameReq
                {
                    HeroId = 1,
                    GroupIdx = 2,
                    Name = text,
                },
                () => writer.Record.HeroSystemInfo.HeroInfoMap[1].SkillCardGroupInfoMap[2].Name,
                RetHeroSkillCardGroupNameEmpty
            ),
    };

    public static TheoryData<string> ShownNames => [.. ShownTexts.Keys];

    [Theory]
    [MemberData(nameof(ShownNames))]
    public void A_text_for_others_is_kept_on_one_line_as_the_game_s_field_makes_it(string name)
    {
        var (writer, reader) = (mRig.SignIn("Ada"), mRig.SignIn("Bea"));
        var shown = ShownTexts[name](writer, reader);
        (string Sent, string Kept)[] lines =
        [
            ("a\nb", "a b"),
            ("a\r\nb\rc", "a b c"),
            ("a\u2028b\u0085c", "a b c"),
            ("\0a\u0007b\u001b[1m\tc\u007f", "ab[1mc"),
            ("  a  ", "  a  "),
        ];
        foreach (var (sent, kept) in lines)
        {
            writer.Do(shown.Request(sent));
            Assert.Equal(kept, shown.Kept());
            mRig.Skip(1);
        }

        // What shows nothing: kept as it is where spaces are, refused where nothing may be sent, else kept as nothing.
        foreach (var (sent, typed) in new[] { ("   ", "   "), ("\n\r\n", "  "), ("\0\u001b", "") })
        {
            if (shown.KeepsSpaces && typed.Length > 0)
            {
                writer.Do(shown.Request(sent));
                Assert.Equal(typed, shown.Kept());
            }
            else if (shown.Blank is { } refusal)
            {
                writer.Refuse(refusal, shown.Request(sent));
            }
            else
            {
                writer.Do(shown.Request(sent));
                Assert.Equal("", shown.Kept());
            }
            mRig.Skip(1);
        }
    }
}
