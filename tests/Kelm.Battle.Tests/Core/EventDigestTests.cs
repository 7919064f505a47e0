/*
 * Checks that EventDigest gives the same value as a plain FNV-1a hash over the protobuf encodings
 * of the event bodies, one after another. The test builds a long list of bodies with awkward field
 * values, feeds each to two digests, and computes the expected hash from ToByteArray. Scalars
 * supplies the kinds made of whole numbers and flags, and Emptied turns them into bodies with
 * default payloads. One digest is read after every event and the other once at the end, so reading
 * must not change the result. The random generator's state goes into the final value, which is why
 * a battle has to be running.
 */
using Google.Protobuf;

namespace Kelm.Battle.Tests;

public sealed class EventDigestTests
{
    private const ulong FnvPrime = 0x100000001B3;

    private static readonly float[] sOddFloats = [0F, -0F, 1F, -2.5F, float.NaN, float.Epsilon, float.MaxValue, 1e-30F];
    /// <summary>
    /// Chosen around the steps of the varint encoding: 127 is the last value that fits one byte,
    /// 128 the first that needs two, and 16,384 the first that needs three. Negative int32 values
    /// are extended to ten bytes. It has as many entries as sOddFloats, since one index runs
    /// through both.
    /// </summary>
    private static readonly int[] sOddIds = [0, 1, 127, 128, 16_384, int.MaxValue, -1, int.MinValue];

    [Fact]
    public void The_digest_is_the_hash_of_the_bodies_encodings_one_after_another()
    {
        List<BGBody> bodies = [];
        foreach (var (eid, i) in sOddIds.Select((eid, i) => (eid, i)))
        {
            // The offsets 3 and 5 give the three fields different values, and over the eight
            // rounds each float passes through each of them. At i = 0 these are 0, -2.5 and
            // float.Epsilon.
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
            // Uses the same floats in another order than the position change, so that mixing up
            // the two kinds or their axes changes the bytes.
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
            bodies.AddRange(Scalars(i));
            // Other kinds between the moves, so that what is buffered and what is hashed at once keep their order.
            bodies.Add(
                new()
                {
                    ShieldChange = new() { Eid = eid, Shield = sOddIds[(i + 1) % 8] },
                }
            );
        }
        // Each kind with every field at its default, so an empty payload.
        bodies.Add(new() { EntityPosChange = new() });
        bodies.Add(new() { EntityRotChange = new() });
        // Built from Scalars, so a kind added there is also tested empty. Such a body still
        // encodes its tag and a length of 0, which the digest must not drop.
        bodies.AddRange(Scalars(0).Select(Emptied));
        // A plain number inside the oneof is written even when it is 0, because the oneof records
        // that it was set.
        bodies.Add(new() { BgStartCmd = 0 });
        bodies.Add(new() { BgEndCmd = -3 });
        // With no kind set the encoding has no bytes, so the running hash stays as it was.
        bodies.Add(new());
        // The one kind the digest leaves out. The loop below skips it in the expected hash as
        // well.
        bodies.Add(new() { SkillSelectTarget = new() { SkillSlot = 7 } });
        // A message nested in others, with lengths inside lengths, unlike the flat kinds above.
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
        // Both get the same messages. A difference between them at the end would mean that reading
        // Value disturbs the state.
        var (digest, readOnce) = (new EventDigest(), new EventDigest());
        // The 64-bit FNV offset basis, the hash of no bytes at all.
        var expected = 0xCBF29CE484222325UL;
        foreach (var body in bodies)
        {
            // The head is filled in but does not count: the expected hash is made from the body
            // alone.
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

    /// <summary>A body of each kind of whole-number fields, its fields odd ids each from its own place in the list.</summary>
    private static IEnumerable<BGBody> Scalars(int i)
    {
        // Wraps around the end of the list. At i = 0 the fields 0, 1 and 2 get 0, 1 and 127, and
        // at i = 7 they get int.MinValue, 0 and 1. Neighbouring fields thus differ, and a digest
        // that swaps two of them is found out.
        int Odd(int field) => sOddIds[(i + field) % sOddIds.Length];
        yield return new()
        {
            AddStatus = new() { Eid = Odd(0), StatusType = Odd(1) },
        };
        yield return new()
        {
            RemoveStatus = new() { Eid = Odd(1), StatusType = Odd(2) },
        };
        // The cast keeps the bits, so a negative id becomes a large unsigned value, -1 for
        // instance 4,294,967,295.
        yield return new()
        {
            FrameHash = new() { Frame = Odd(0), Hash = (uint)Odd(3) },
        };
        yield return new()
        {
            FrameNtf = new() { Frame = Odd(2), FrameRate = Odd(5) },
        };
        yield return new()
        {
            CharStateChange = new() { Eid = Odd(3), State = Odd(4) },
        };
        yield return new()
        {
            HealthChange = new() { Eid = Odd(4), CurHealth = Odd(7) },
        };
        // The flag follows the parity of i, so over the eight rounds it is both present and, as
        // false, left out between the fields around it.
        yield return new()
        {
            DamageNtf = new()
            {
                TriggerEid = Odd(0),
                TargetEid = Odd(1),
                Value = Odd(2),
                DamageType = Odd(3),
                RestraintValue = Odd(4),
                IsCrite = i % 2 == 1,
                SkillEffectId = Odd(6),
            },
        };
        yield return new()
        {
            HeroExpChange = new()
            {
                Eid = Odd(5),
                Level = Odd(6),
                CurExp = Odd(7),
            },
        };
        yield return new() { DestoryEntity = new() { Eid = Odd(6) } };
        yield return new()
        {
            PlaySkillEffectSound = new() { Eid = Odd(7), SoundId = Odd(0) },
        };
        yield return new()
        {
            AddCharStatusEffect = new()
            {
                Eid = Odd(1),
                Guid = Odd(2),
                DataId = Odd(3),
                StatusEffectCategory = Odd(4),
                Duration = Odd(5),
                Elapse = Odd(6),
                Layer = Odd(7),
            },
        };
        yield return new()
        {
            RemoveCharStatusEffect = new()
            {
                Eid = Odd(2),
                Guid = Odd(3),
                DataId = Odd(4),
                StatusEffectCategory = Odd(5),
            },
        };
        yield return new()
        {
            MaxHealthChange = new() { Eid = Odd(3), MaxHealth = Odd(6) },
        };
        yield return new()
        {
            HeroCrystalChange = new()
            {
                Eid = Odd(4),
                Crystal = Odd(5),
                MaxCrystal = Odd(7),
            },
        };
        yield return new()
        {
            StageSkillIndexUpdate = new()
            {
                Eid = Odd(5),
                SkillSlot = Odd(6),
                SkillIndex = Odd(0),
            },
        };
        // The longest mix of numbers here, with its flag set on even rounds, opposite to the one
        // in the damage notice.
        yield return new()
        {
            StageSkillCdUpdate = new()
            {
                Eid = Odd(6),
                SkillSlot = Odd(7),
                CdUpdateType = Odd(0),
                CdLeft = Odd(1),
                Cd = Odd(2),
                TimeStamp = Odd(3),
                EnablePlaySubCdEffect = i % 2 == 0,
            },
        };
        yield return new() { NpcBornNtf = new() { Eid = Odd(7) } };
        yield return new()
        {
            UpdateCharViewState = new()
            {
                Eid = Odd(0),
                Faction = Odd(1),
                ViewState = Odd(2),
            },
        };
    }

    /// <summary>The same kind of body with its payload at its defaults.</summary>
    private static BGBody Emptied(BGBody body)
    {
        // The oneof case has the same number as its field, so the descriptor finds the payload
        // without a switch over the kinds. The cast needs a message payload and would throw for a
        // plain number such as BgStartCmd.
        var payload = (IMessage)BGBody.Descriptor.FindFieldByNumber((int)body.BgBodyCase).Accessor.GetValue(body);
        foreach (var field in payload.Descriptor.Fields.InFieldNumberOrder())
        {
            // Clears the payload object that the body holds, so the body passed in is changed and
            // no copy is made. The kind stays set.
            field.Accessor.Clear(payload);
        }
        return body;
    }

    /// <summary>
    /// Takes each byte in by xor before the multiplication, which is the order of FNV-1a. The
    /// product wraps at 64 bits, and an empty array returns the hash unchanged, so encodings can be
    /// chained.
    /// </summary>
    private static ulong Fnv(ulong hash, byte[] bytes) => bytes.Aggregate(hash, (value, b) => (value ^ b) * FnvPrime);
}
