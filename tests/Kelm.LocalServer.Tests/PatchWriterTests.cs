/*
 * Checks PatchWriter.Diff from two sides. One test draws random pairs of records, applies the
 * patch through GprotosyncAgent.Sync and expects the second record; the other writes each patch
 * out as text, to pin which path and tags address a change. The two Draw methods call each other
 * to fill a message from its descriptor alone, so fields added to PlayerInfo are drawn too.
 */
using System.Collections;
using Google.Protobuf.Reflection;
using Kelm.Game;

namespace Kelm.LocalServer.Tests;

public sealed class PatchWriterTests
{
    [Fact]
    public void The_patch_between_two_random_records_turns_the_first_into_the_second()
    {
        // The seed alone decides both records, so a failing pair can be drawn again.
        for (var seed = 0; seed < 300; seed++)
        {
            var random = new Random(seed);
            var (record, target) = (Draw(PlayerInfo.Descriptor, random, 5), Draw(PlayerInfo.Descriptor, random, 5));
            GprotosyncAgent.Sync(ref record, PatchWriter.Diff(record, target));
            Assert.Equal(target, record);
        }
    }

    /// <summary>
    /// Expected text reads "path -cleared +sent", with a map key in brackets. In the first case
    /// roleExp falls to its default, so tag 3 is cleared while tag 2 is sent: "2 -3 +2".
    /// </summary>
    [Theory]
    [InlineData("{'roleInfo':{'roleLevel':1,'roleExp':9}}", "{'roleInfo':{'roleLevel':2}}", "2 -3 +2")]
    [InlineData("{'teamSystemInfo':{'teamId':5}}", "{'teamSystemInfo':{'teamId':5}}", "")]
    [InlineData("{}", "{'heroSystemInfo':{'skillCardInfoMap':{'7':{'level':1}}}}", "5,2(7) - +2")]
    [InlineData(
        "{'questSystemInfo':{'questInfoMap':{'1':{'questConditionInfo':{}},'2':{}}}}",
        "{'questSystemInfo':{'questInfoMap':{'1':{'questConditionInfo':{'curValue':1}},'3':{}},'refreshQuestCount':1}}",
        "16,1(1),3 - +5; 16 -1 +1; 16 - +3"
    )]
    public void Each_change_is_addressed_where_the_clients_watchers_hear_it(
        string before,
        string after,
        string expected
    )
    {
        static PlayerInfo Parse(string json) => PlayerInfo.Parser.ParseJson(json.Replace('\'', '"'));
        var records = PatchWriter
            .Diff(Parse(before), Parse(after))
            .SyncRecord.Select(record =>
            {
                var steps = record.SyncPath.SyncPos.Select(step =>
                    step.WithMapIntegerKey ? $"{step.Tag}({step.MapIntegerKey})" : $"{step.Tag}"
                );
                return $"{string.Join(',', steps)} -{string.Join(',', record.ClearTag)} +{string.Join(',', record.SyncTag)}";
            });

        // Records and tags are compared in the order the patch holds them, so reordering its
        // output fails here too.
        Assert.Equal(expected, string.Join("; ", records));
    }

    private static IMessage Draw(MessageDescriptor type, Random random, int depth)
    {
        var message = type.Parser.ParseFrom(ByteString.Empty);
        // At depth 0 a message stays empty, which ends the recursion through nested types; above
        // it, about two fields in three are filled.
        foreach (var field in type.Fields.InFieldNumberOrder().Where(_ => depth > 0 && random.Next(3) > 0))
        {
            // Maps and lists take one to three draws; a single field is set only on the last, when
            // i is 1.
            for (var i = random.Next(1, 4); i > 0; i--)
            {
                if (field.Accessor.GetValue(message) is IDictionary map)
                {
                    // Fields 1 and 2 of a map's entry type are its key and value. The indexer lets
                    // a key drawn twice overwrite, where Add would throw.
                    map[Draw(field.MessageType.Fields[1], random, depth)] = Draw(
                        field.MessageType.Fields[2],
                        random,
                        depth
                    );
                }
                else if (field.Accessor.GetValue(message) is IList list)
                {
                    list.Add(Draw(field, random, depth));
                }
                else if (i == 1)
                {
                    field.Accessor.SetValue(message, Draw(field, random, depth));
                }
            }
        }
        return message;
    }

    // Few distinct values, so that two records often agree in part.
    private static object Draw(FieldDescriptor field, Random random, int depth) =>
        field.FieldType switch
        {
            FieldType.Message => Draw(field.MessageType, random, depth - 1),
            FieldType.String => new string('x', random.Next(3)),
            FieldType.Bool => random.Next(2) == 0,
            FieldType.Int64 => (long)random.Next(-1, 2),
            FieldType.UInt64 => (ulong)random.Next(-1, 2),
            FieldType.UInt32 => (uint)random.Next(3),
            _ => (object)random.Next(-1, 2),
        };
}
