using Google.Protobuf;

namespace Kelm.Battle.Tests;

public sealed class EventDigestTests
{
    private const ulong FnvPrime = 0x100000001B3;

    private static readonly float[] sOddFloats = [0F, -0F, 1F, -2.5F, float.NaN, float.Epsilon, float.MaxValue, 1e-30F];
    private static readonly int[] sOddIds = [0, 1, 127, 128, 16_384, int.MaxValue, -1, int.MinValue];

    [Fact]
    public void The_digest_is_the_hash_of_the_bodies_encodings_one_after_another()
    {
        List<BGBody> bodies = [];
        foreach (var (eid, i) in sOddIds.Select((eid, i) => (eid, i)))
        {
            var (x, y, z) = (sOddFloats[i], sOddFloats[(i + 3) % 8], sOddFloats[(i + 5) % 8]);
            bodies.Add(
                new()
                {
                    EntityPosChange = new()
                    {
                        Eid = eid,
                        X = x,
                        Y = y,
                        Z = z,
                        Immediate = i % 3 == 0,
                    },
                }
            );
            bodies.Add(
                new()
                {
                    EntityRotChange = new()
                    {
                        Eid = eid,
                        X = z,
                        Y = x,
                        Z = y,
                        Immediate = i % 2 == 0,
                    },
                }
            );
            // Other kinds between the moves, so that what is buffered and what is hashed at once keep their order.
            bodies.Add(
                new()
                {
                    FrameHash = new() { Frame = eid, Hash = (uint)eid },
                }
            );
        }
        bodies.Add(new() { EntityPosChange = new() });
        bodies.Add(new() { BgStartCmd = 0 });
        bodies.Add(new() { BgEndCmd = -3 });
        bodies.Add(new());
        bodies.Add(new() { SkillSelectTarget = new() { SkillSlot = 7 } });
        bodies.Add(
            new()
            {
                CreateEntity = new()
                {
                    EntityInfo = new()
                    {
                        Eid = 9,
                        NpcInfo = new() { NpcId = 300 },
                    },
                },
            }
        );
        // More than the buffer holds between two moves.
        bodies.AddRange(Enumerable.Range(0, 600).Select(i => new BGBody { DestoryEntity = new() { Eid = i << 10 } }));
        bodies.Add(
            new()
            {
                EntityRotChange = new() { Eid = 5, Y = 1 },
            }
        );

        // The digest takes in the generator's state, which a battle holds.
        using var battle = new Arena().Start();
        var (digest, readOnce) = (new EventDigest(), new EventDigest());
        var expected = 0xCBF29CE484222325UL;
        foreach (var body in bodies)
        {
            var msg = new BattleMsg { Head = new(), CsBody = body };
            digest.Add(msg);
            readOnce.Add(msg);
            if (body.BgBodyCase != BGBody.BgBodyOneofCase.SkillSelectTarget)
            {
                expected = Fnv(expected, body.ToByteArray());
            }

            // Read between events too: reading takes in what is buffered.
            Assert.Equal((expected ^ FPMathUtils.Random.StateDigest) * FnvPrime, digest.Value);
        }
        Assert.Equal(digest.Value, readOnce.Value);
    }

    private static ulong Fnv(ulong hash, byte[] bytes) => bytes.Aggregate(hash, (value, b) => (value ^ b) * FnvPrime);
}
