/*
 * Pins the exact bytes of sample messages, so that a changed field number, type or packing in the
 * schemas fails a test. AssertBytes serializes each sample and compares it as hex; the last test
 * checks instead how the fields of CSBody are numbered.
 */
using Google.Protobuf;
using ProtoComm;
using ProtoPkg;

namespace Kelm.Schema.Tests;

public sealed class WireFormatTests
{
    [Fact]
    public void The_envelope_puts_its_head_first_and_keeps_the_case_of_an_empty_body()
    {
        var message = new Msg
        {
            Head = new Head { Cmd = 221, Seq = 300 },
            CsBody = new CSBody { CancelMatchReq = new CancelMatchReq() },
        };

        // The body's tag is 221 * 8 + 2 = 1770.
        AssertBytes("0A 06 08 DD 01 18 AC 02  12 03 EA 0D 00", message);
    }

    [Fact]
    public void A_command_travels_in_field_eight_with_zigzag_packed_arguments()
    {
        var command = new SingleCommand
        {
            CommandType = (int)OperateCommandType.Joystick,
            SubCommandType = (int)JoyStickCommandType.Joystickdown,
            Data = { -1, 2 },
            Data64 = { 65536, 0, -65536 },
        };

        // Zigzag maps -1 to 1 and 2 to 4; 65536 becomes 131072 (80 80 08) and -65536 becomes
        // 131071 (FF FF 07).
        AssertBytes(
            "42 11  08 02  10 01  1A 02 01 04  22 07 80 80 08 00 FF FF 07",
            new OperateCommand { Cmds = { command } }
        );
    }

    [Fact]
    public void A_table_file_is_its_rows_under_field_one()
    {
        var row = new RES.SkillCardGroupProp { Id = 7, SkillCardsId = { 1, 300 } };

        AssertBytes("0A 07  08 07  12 03 01 AC 02", new RES.SkillCardGroupPropArray { Items = { row } });
    }

    [Fact]
    public void Every_request_is_followed_by_its_reply()
    {
        var fields = CSBody.Descriptor.Fields;
        var requests = fields.InFieldNumberOrder().Where(field => field.Name.EndsWith("_req")).ToList();

        Assert.Equal(60, requests.Count);
        // Dropping "req" keeps the underscore, so cancel_match_req expects cancel_match_rsp at the
        // next field number.
        Assert.All(requests, request => Assert.Equal(request.Name[..^3] + "rsp", fields[request.FieldNumber + 1].Name));
    }

    /// <summary>
    /// Spaces in the expected text only group the bytes, but its hex digits must be upper case, as
    /// ToHexString writes them.
    /// </summary>
    private static void AssertBytes(string expected, IMessage message) =>
        Assert.Equal(expected.Replace(" ", ""), Convert.ToHexString(message.ToByteArray()));
}
