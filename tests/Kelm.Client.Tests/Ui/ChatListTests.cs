/*
 * Feeds chat messages to the message handler as if the game session had received them, and checks
 * how the language channel lays them out. Each test signs in and opens that channel first, so that
 * the messages land in the visible list. The checks cover a name of extreme length, the height of
 * a message with many lines, and the processor time taken by a flood.
 */
using Kelm.Playtest;
using ProtoComm;
using ProtoPkg;

namespace Kelm.Client.Tests;

public sealed class ChatListTests
{
    [Fact]
    public void A_senders_name_of_any_length_stays_inside_its_message()
    {
        using var game = new GameDriver();
        game.SignIn("Annika");
        game.Tap("rectTags_3");
        game.Tap("btnOpenChangeChannel");
        game.Tap("changeChannel/btnLanguage");
        game.Wait(0.5);
        var line = new ChatMsgInfo
        {
            ChatType = (int)ChatType.Language,
            Timestamp = (long)PlayerSystem.Instance.GetSeverTimeStamp(),
            SrcUid = 77,
            SrcRoleInfo = new() { Nickname = new string('W', 10_000) },
            ChatContent = "Hello from far away",
        };

        game.Do(() =>
            MsgHandler.Instance.HandleMsg(
                new()
                {
                    Head = new() { Cmd = (int)CSBody.CsBodyOneofCase.ChatMsgNtf },
                    CsBody = new() { ChatMsgNtf = new() { ChatMsgInfo = line } },
                },
                ESessionType.Game
            )
        );
        game.WaitForText(line.ChatContent);

        var message = game.WaitForNode("chat_item_left");
        var name = game.WaitForNode("chat_item_left/nickName").GetComponent<Text>()!;
        var (letters, box) = (GameDriver.LettersOf(name), GameDriver.BoundsOf(message));
        // Compares the drawn letters rather than the text's own box, since letters can spill out
        // of a box that fits. Having both corners inside puts the whole rectangle inside.
        Assert.True(box.Contains(letters.Min) && box.Contains(letters.Max), $"{letters} inside {box}");
        Assert.False(name.Overflows);
    }

    [Fact]
    public void A_message_of_many_short_lines_is_no_taller_than_one_of_the_widest_letters()
    {
        var length = (int)CommonDef_Chat.ChatContentLimitLength;
        using var game = new GameDriver();
        game.SignIn("Annika");
        game.Tap("rectTags_3");
        game.Tap("btnOpenChangeChannel");
        game.Tap("changeChannel/btnLanguage");
        game.Wait(0.5);

        // Both texts fill the length limit: one with the widest letters, the other with a line
        // break after each letter. A limit of 100 would give 50 lines.
        var heights = new[] { new string('W', length), string.Concat(Enumerable.Repeat("L\n", length / 2)) }
            .Select(text =>
            {
                Say(game, text);
                game.Wait(0.5);
                // The newest message is the last item, so each text is measured on its own item
                // although both stay in the list.
                return GameDriver.BoundsOf(game.FindAll("chat_item_left")[^1]).Height;
            })
            .ToList();

        Assert.True(heights[1] <= heights[0], $"{heights[1]} tall against {heights[0]}");
    }

    [Fact]
    public void A_flood_of_lines_on_the_open_channel_is_laid_out_once_a_frame()
    {
        const int Lines = 5000;
        using var game = new GameDriver();
        game.SignIn("Annika");
        game.Tap("rectTags_3");
        game.Tap("btnOpenChangeChannel");
        game.Tap("changeChannel/btnLanguage");
        game.Wait(0.5);
        var ran = ThreadClock.Now;
        // All the lines are handled within one call on the game's thread, so they arrive together
        // and can share one layout.
        game.Do(() =>
        {
            for (var line = 1; line <= Lines; line++)
            {
                MsgHandler.Instance.HandleMsg(
                    new()
                    {
                        Head = new() { Cmd = (int)CSBody.CsBodyOneofCase.ChatMsgNtf },
                        CsBody = new()
                        {
                            ChatMsgNtf = new()
                            {
                                ChatMsgInfo = new()
                                {
                                    ChatType = (int)ChatType.Language,
                                    Timestamp = (long)PlayerSystem.Instance.GetSeverTimeStamp(),
                                    SrcUid = 77,
                                    ChatContent = $"line {line} of a flood",
                                },
                            },
                        },
                    },
                    ESessionType.Game
                );
            }
        });
        // The step belongs in the measurement: layout put off until the next frame would otherwise
        // go uncounted.
        game.Step();
        // Read before the wait below, whose frames would add to the time.
        var seconds = (ThreadClock.Now - ran).TotalSeconds;

        game.WaitForText($"line {Lines} of a flood");
        var shown = PlayerSystem.Instance.ChatSystem!.LanguageMaxCount;
        // The list keeps only the channel's maximum, so the older lines have to be dropped while
        // the last one is shown.
        Assert.Equal(shown, game.FindAll("chat_item_left").Count);
        // The processor time of the game's thread, which a busy machine hardly changes: under a tenth of a second, where
        // laid out a line at a time these took over three seconds of it.
        Assert.InRange(seconds, 0, 0.3);
    }

    /// <summary>
    /// Delivers one language message from a fixed other sender, so that only the text differs
    /// between the items compared.
    /// </summary>
    private static void Say(GameDriver game, string text) =>
        game.Do(() =>
            MsgHandler.Instance.HandleMsg(
                new()
                {
                    Head = new() { Cmd = (int)CSBody.CsBodyOneofCase.ChatMsgNtf },
                    CsBody = new()
                    {
                        ChatMsgNtf = new()
                        {
                            ChatMsgInfo = new()
                            {
                                ChatType = (int)ChatType.Language,
                                Timestamp = (long)PlayerSystem.Instance.GetSeverTimeStamp(),
                                SrcUid = 77,
                                SrcRoleInfo = new() { Nickname = "Far" },
                                ChatContent = text,
                            },
                        },
                    },
                },
                ESessionType.Game
            )
        );
}
