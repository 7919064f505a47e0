/*
 * Records what one hero goes through during a stretch of battle and sums it up as a short phrase.
 * Begin takes the baseline, Look folds each step's events and the hero's present state into the
 * record, and Tell prints it. Marks only accumulate between two calls of Begin, so a stun that has
 * worn off is still told.
 */
using Kelm.Battle;
using Kelm.Common;
using RES;

namespace Kelm.ContentBuild.Tests;

/// <summary>Notes what happens to one hero, and tells it in a few words: "foe 200 stunned moved".</summary>
internal sealed class Witness(string name, Entity hero)
{
    /// <summary>
    /// Sorted and without duplicates, so a mark seen in many frames is told once, and the order of
    /// events does not alter the phrase.
    /// </summary>
    private readonly SortedSet<string> mMarks = [];
    private FPVector3 mStart;
    private int mDamage;

    public void Begin()
    {
        (mStart, mDamage) = (hero.transform.Position, 0);
        mMarks.Clear();
    }

    public void Look(IEnumerable<BattleMsg> events)
    {
        // A message without a damage notice yields null here, which never equals the hero's Eid
        // and so drops out.
        foreach (var hit in events.Select(msg => msg.CsBody.DamageNtf).Where(hit => hit?.TargetEid == hero.Eid))
        {
            if (hit.DamageType == (int)DamageType.Heal)
            {
                mMarks.Add("healed");
            }
            else
            {
                mDamage += Math.Abs(hit.Value);
            }
        }
        foreach (var status in hero.charNormalStatusEffect.GetAllStatusEffect())
        {
            if (status.Name != "" && status.Type != StatusEffectType.Other)
            {
                mMarks.Add(status.Name);
            }
        }
        if (hero.charDamageChangeStatusEffect.GetAllShield() > 0)
        {
            mMarks.Add("shielded");
        }

        if (hero.transform.Position != mStart)
        {
            // Equal XZ means that only the height differs from the start. A hero who goes up first
            // and sideways later gets both marks.
            mMarks.Add(hero.transform.Position.XZ == mStart.XZ ? "tossed" : "moved");
        }

        if (hero.charState.IsDead)
        {
            mMarks.Add("killed");
        }
    }

    /// <summary>Damage is told in percent of <paramref name="attack"/>. Empty when nothing happened.</summary>
    public string Tell(int attack)
    {
        // Damage of 12000 at an attack of 6000 gives "200", put ahead of the sorted marks.
        string[] words = mDamage == 0 ? [.. mMarks] : [$"{100.0 * mDamage / attack:F0}", .. mMarks];
        return words.Length == 0 ? "" : $"{name} {string.Join(' ', words)}";
    }
}
