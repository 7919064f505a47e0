/*
 * Adds what a guided battle needs on top of a normal one. ScanRes runs it last, and only while
 * GuideSystem reports a guide. It takes a constant list of paths, then the NPCs that the calls of
 * the guide steps can create.
 */
namespace Kelm.Game;

public sealed partial class BattleResScan
{
    private static readonly string[] GuideBattleTemplates =
    [
        "/res/effect/prefab/09_yindaoguan/fx_yindaoguan_zudangqiang_old.prefab",
        "/res/effect/prefab/09_yindaoguan/fx_yindao_guide_line.prefab",
        "/res/effect/prefab/04_monster/common/fx_xsyd_xiaoguaibiaoji.prefab",
        "/res/effect/prefab/04_monster/common/fx_role_diwo_bule.prefab",
    ];

    private void ScanGuideBattle()
    {
        // The guide line effect is in NormalBattleTemplates too, so these two lists together ask
        // for two copies of it.
        foreach (var path in GuideBattleTemplates)
        {
            AddRes(path, true);
        }

        foreach (var name in Tables.m_GuideEventProp.Rows.SelectMany(step => step.Calls.Concat(step.ButtonCalls)))
        {
            ScanGuideCall(Tables.GetGuideCallProp(name));
        }
    }

    private void ScanGuideCall(GuideCallProp? call)
    {
        // A null call, another type, an empty Para or an unknown soldier line matches no case and
        // adds nothing.
        switch (call)
        {
            case { Type: GuideCallType.CreateMonster, Para: [var npcId, ..] }:
                mEnemySide.ScanNpc(npcId);
                break;
            case { Type: GuideCallType.CreateSoldierLine, Para: [var lineId, ..] }
                when Tables.GetGuideSoldierLine(lineId) is { } line:
                Repeat(line.Count, () => mEnemySide.ScanNpc(line.NpcId));
                break;
        }
    }
}
