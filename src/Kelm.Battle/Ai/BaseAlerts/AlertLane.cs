namespace Kelm.Battle;

/// <summary>One lane toward one base; warnings are rationed for each.</summary>
public readonly record struct AlertLane(FactionType BaseFaction, int PathId);
