/*
 * Feeds the battle connection's performance recorder with sampled keys and with labels for the
 * start and the end of a battle. BattleMgr.StartBattle calls StartRecordBI if the battle session
 * is connected, which hands over GetPerfValueCB as the callback that answers for a key. The label
 * methods read their values at the moment of the call, so whatever they report has to be set
 * before.
 */
using System.Runtime.InteropServices;
using Kelm.Battle;
using Kelm.Sdk;

namespace Kelm.Game;

// What goes into the battle connection's own performance record.
public sealed partial class BattlePerfStat
{
    public static string AppId { get; set; } = "k7rill.global.production";

    /// <summary>
    /// Static, so it does not depend on the BattlePerfStat of one battle, which each preparation
    /// replaces.
    /// </summary>
    public static int GetPerfValueCB(string key)
    {
        if (key == "fps")
        {
            return FPS.Instance.Fps;
        }

        SLogger.Debug("unsupported perf key:" + key);
        return 0;
    }

    public void StartRecordBI(ConnClient client)
    {
        // The keys and the callback are in place before the recording starts.
        client.RegisterBIKey("fps", true);
        client.RegisterBIKey("cpu", false);
        client.RegisterBIKey("rss", false);
        client.SetGetPerfValueCB(GetPerfValueCB);
        client.StartRecordBI();
    }

    public void SetBIStartLabels(ConnClient client)
    {
        // Without battle data, the battle uid, map, hero and robot count read from here are all 0.
        var battle = BattleMgr.Instance;
        Label("client_version", VersionMgr.Instance.GetVersionString());
        Label("app_id", AppId);
        Label("game_uid", PlayerSystem.Instance.GetUID());
        Label("battle_uid", battle.GetBattleUid());
        Label("network", NetMgr.GetNetwokType());
        Label("device_model", Device.Model);
        Label("device_quality", "none");
        Label("graphics_quality", "none");
        Label("operating_system", Device.OperatingSystem);
        Label("processor_type", RuntimeInformation.ProcessArchitecture);
        Label("system_memory_size", Device.MemoryMegabytes);
        Label("graphics_memory_size", 0); // the graphics interface does not tell
        Label("graphics_device_name", Device.GraphicsName);
        Label("device_unique_identifier", ToolPlugin.GetDeviceId());
        Label("fps_h_mode", QualityMgr.Instance.IsHighFrameRate() ? 1 : 0);
        Label("map_id", battle.GetMapId());
        Label("hero_id", battle.GetSelfHeroId());
        Label("robot_count", battle.GetRobotCount());
        Label("support_instancing", true); // every graphics driver that the window accepts has it

        void Label(string key, object value) => client.SetBIStartLabel(key, $"{value}");
    }

    public void SetBIEndLabels(ConnClient client)
    {
        Label("battle_time", BattleTimer.CombatTime / 1000);
        // The casts drop the fraction: 12.9 seconds is sent as 12.
        Label("loading_time", (int)SelfLoadTime);
        Label("total_loading_time", (int)TeamLoadingTime);
        Label("inconsistent", BattleMgr.Instance.HasInconsistent ? 1 : 0);
        Label("jank_count", FreezesCount);
        // Needs SetBatteryPercentAtEnd first: with 80 at the start and no end value yet, this
        // would send 80.
        Label("battery_use_percent", BatteryUse);

        void Label(string key, int value) => client.SetBIEndLabel(key, $"{value}");
    }

    public void FinishRecordBI(ConnClient client) => client.FinishRecordBI();
}
