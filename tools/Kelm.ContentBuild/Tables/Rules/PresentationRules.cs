/*
 * Check runs the model, effect and sound rules, then those for global settings, languages, fonts
 * and battle layouts. Each rule takes the rows of a table, may narrow them with Where, and says
 * which resource or row a column has to name. Where a column's meaning depends on another value,
 * such as a setting's key or a resource's type, that value picks the referent. The groups keep no
 * state and do not use each other's results.
 */
using RES;
using static Kelm.ContentBuild.Referents;
using BattleLayoutProp = Proto.Storage.BattleLayoutProp;

namespace Kelm.ContentBuild;

/// <summary>What must hold for models, visual effects, sounds, languages and the global settings that name them.</summary>
internal static class PresentationRules
{
    /// <summary>A global setting's name says what its value names.</summary>
    private static readonly (string Word, Referent Referent)[] GlobalKinds =
    [
        ("EffectId", Effect),
        ("ModelId", Model),
        ("Sound", Audio),
        ("MusicId", Audio),
        ("StatusId", Status),
        ("ShapeId", Shape),
        ("LanId", Row<LanConfigProp>()),
        ("IllustratedId", Row<IllustratedProp>()),
    ];

    /// <summary>
    /// Reads a column that holds several effect ids in one string. In "12|x|30" the pieces 12 and
    /// 30 go to Effect as numbers, while x goes on as text, so that a malformed piece still reaches
    /// the check instead of being dropped.
    /// </summary>
    private static readonly Referent EffectList = (tables, list, at) =>
    {
        foreach (var piece in ((string)list).Split('|'))
        {
            Effect(tables, int.TryParse(piece, out var id) ? id : piece, at);
        }
    };

    public static void Check(TableSet tables)
    {
        CheckModels(tables);
        CheckEffects(tables);
        CheckSounds(tables);

        // The word may stand anywhere in the key and its case matters. A key that contains two of
        // the words is checked against both referents, so a new setting's name decides which rules
        // it meets.
        foreach (var (word, referent) in GlobalKinds)
        {
            tables.Check<GlobalProp>().Where(option => option.Key.ToString().Contains(word)).Refers("val", referent);
        }

        tables.Check<BattleCameraOptionProp>().ReliesOnOptions<BattleCameraOptionProp, BattleCameraOptionType>();
        tables
            .Check<LanConfigProp>()
            .Needs("data_res", Asset(LanguageStep.PathOf("{0}")))
            .Refers("font_id", Row<FontProp>())
            .ReliesOn(Row<LanConfigProp>(), 1);
        tables.Check<FontProp>().Refers("res tm_res", Asset("/res/ui/font/{0}"));
        tables.Check<BattleLayoutNameProp>().Needs("text_id", Text);
        tables
            .Check<AchievementBroadcastProp>()
            .Refers("icon", Picture("sprite/achievement_broadcast"))
            .Refers("audio", Audio);
        // Tables are found by their row type rather than by name, so another table with
        // BattleLayoutProp rows is covered without a change here. Each table's ids are checked
        // apart from the others'.
        foreach (var layouts in TableSet.Schemas.Values.Where(schema => schema.Row == BattleLayoutProp.Descriptor))
        {
            tables.Check(tables.Messages(layouts).Cast<BattleLayoutProp>()).Counts("id");
        }
    }

    private static void CheckModels(TableSet tables)
    {
        // A lookup, because several animation rows can share one AnimationId, and because an
        // unknown id gives an empty sequence instead of an exception.
        var names = tables
            .All<ModelAnimationProp>()
            .ToLookup(animation => animation.AnimationId, animation => animation.Name);
        // Names must differ across all the animation sets of a model. If set 7 holds run and idle
        // and set 8 holds run, then run counts 2 and the model fails; listing set 7 twice fails in
        // the same way.
        tables
            .Check<ModelProp>()
            .Needs("model_id", DefaultSkin<ModelSkinProp>())
            .Positive("base_scale")
            .Refers("collide_id", Shape)
            .Refers("animations", Row<ModelAnimationProp>())
            .Must(
                "animations",
                model =>
                    model.Animations.SelectMany(id => names[id]).CountBy(name => name).All(name => name.Value == 1),
                "have different names"
            )
            .Refers("mount_point_effect_id", EffectList);
        tables
            .Check<ModelSkinProp>()
            .Refers("resource resource_high", Template)
            .Must(
                "bones_mount_array",
                skin => skin.BonesMountArray.CountBy(bone => bone.BonesType).All(type => type.Value == 1),
                "name each bone type once"
            );
        tables
            .Check<ModelAnimationProp>()
            .Needs("name")
            .Positive("total_frame speed_rate")
            .Refers("effect_id", Effect)
            .Refers("mount_point_effect_id", EffectList)
            .Refers("high_model_sound", Audio);
        tables.Check<ObjectModelProp>().Needs("path", Template);
    }

    private static void CheckEffects(TableSet tables)
    {
        tables
            .Check<EffectProp>()
            .Needs("id", DefaultSkin<EffectSkinProp>())
            .Refers("sound_id", Audio)
            .Refers("skill_warning_id", Row<SkillWarningProp>());
        tables.Check<EffectSkinProp>().Refers("resource resource_enemy", Template);
        tables.Check<EffectResProp>().Refers("default_res", Template);
        tables.Check<EffectResArray>().Refers("res", Template);
        tables.Check<ScanResLimitProp>().Needs("res", Template);

        // Type decides what id means, and only audio rows are excused from naming a template in
        // res. The three rules rely on Where leaving resources itself unnarrowed.
        var resources = tables.Check<FixedResProp>();
        resources.Where(row => row.Type == FixedResType.Effect).Refers("id", Effect);
        resources.Where(row => row.Type == FixedResType.Model).Refers("id", Model);
        resources.Where(row => row.Type != FixedResType.Audio).Refers("res", Template);

        var gathering = tables.Check<GatherEventOption>();
        gathering.Where(option => option.Key == GatherEventOptionType.GatherItemModelId).Refers("value", Model);
        gathering.Where(option => option.Key.ToString().EndsWith("EffectId")).Refers("value", Effect);
    }

    private static void CheckSounds(TableSet tables)
    {
        tables.Check<AudioProp>().Needs("sound_bank_name");
        tables.Check<VoiceOverProp>().Needs("sound_id", Audio).Distinct("sound_id", line => line.SoundId);
        // ReliesOnOptions stands before Where because it concerns the whole table; the rule on
        // value is only for keys that name a voice-over.
        tables
            .Check<VoiceOverOptionProp>()
            .ReliesOnOptions<VoiceOverOptionProp, VoiceOverOptionType>()
            .Where(option => option.Key.ToString().Contains("VoiceOverId"))
            .Refers("value", Row<VoiceOverProp>());
    }
}
