/*
 * Collects the attributes of loading, update, guide, click, setting and device events and hands
 * them to ChannelMgr through Send, which the battle events use as well. Enum values pass through
 * NameOf to become snake-case names. The only state is the pair of time marks that Lap moves
 * forward, one for loading and one for resource updates, so a step in one series does not shorten
 * the gap measured in the other.
 */
using System.Text.Json;
using Kelm.Sdk;

namespace Kelm.Game;

/// <summary>Turns what players do, and how far start-up gets, into named events for the account channel.</summary>
public sealed partial class TraceEventMgr : Singleton<TraceEventMgr>
{
    /// <summary>
    /// In milliseconds, and null until the first loading step is reported.
    /// </summary>
    private float? mLastLoadingStepTime;
    private float? mLastResUpdateDataStepTime;

    /// <summary>
    /// RequestConfigFailure, for example, goes out as step_id 3001 and step_name
    /// request_config_failure. A value without a member keeps its step_id, but its name and
    /// description are null. Each call moves the time mark, even for a repeated step; elapse_time
    /// is in milliseconds, time in whole seconds.
    /// </summary>
    public void TraceLoadingData(LoadStepType step, params (string Key, object? Value)[] custom) =>
        Send(
            VnxEventType.Loading,
            new()
            {
                ["step_id"] = (int)step,
                ["step_name"] = NameOf(step),
                ["step_desc"] = Enum.IsDefined(step) ? "" : null,
                ["elapse_time"] = Lap(ref mLastLoadingStepTime),
                ["time"] = (int)Time.RealSinceStart,
            },
            custom
        );

    public void TraceResUpdateData(ResUpdateStepType step, params (string Key, object? Value)[] custom)
    {
        var attributes = new ValueMap();
        // A value without a member is still reported, only without the step_name key.
        if (NameOf(step) is { } name)
        {
            // Turns start_unzip into start_unzip_download and unzip_error into
            // unzip_download_error; names without "unzip" stay as they are.
            attributes["step_name"] = name.Replace("unzip", "unzip_download");
        }

        attributes["elapse_time"] = Lap(ref mLastResUpdateDataStepTime);
        Send(VnxEventType.ResUpdate, attributes, custom);
    }

    /// <summary>
    /// The elapsed time is the caller's own figure and goes out as given; Lap takes no part.
    /// </summary>
    public void TraceNoviceGuide(
        string? uid,
        string? createTimeStamp,
        int guideId,
        string guideName,
        string guideDes,
        int elapseTime
    ) =>
        Send(
            VnxEventType.NoviceGuide,
            new()
            {
                ["uid"] = uid,
                ["create_time"] = createTimeStamp,
                ["guide_id"] = guideId,
                ["guide_name"] = guideName,
                ["guide_desc"] = guideDes,
                ["elapse_time"] = elapseTime,
            }
        );

    /// <param name="clickName">A <see cref="ClickAreaType"/>.</param>
    public void TraceClickData(ClickPageType pageType, string clickName, string? param = "") =>
        Send(
            VnxEventType.Click,
            new()
            {
                ["page_name"] = NameOf(pageType),
                ["click_area_name"] = clickName,
                ["param"] = param,
            }
        );

    /// <param name="settingType">An <see cref="UpdateSettingType"/>.</param>
    public void TraceSettingData(string settingType, string? beforeValue, string? afterValue) =>
        Send(
            VnxEventType.UpdateSetting,
            new()
            {
                ["item_name"] = settingType,
                ["item_value_before"] = beforeValue,
                ["item_value_after"] = afterValue,
            }
        );

    /// <summary>
    /// The device type, graphics type and graphics version are fixed texts, not queried. The vendor
    /// is the graphics name up to its first space, so a name without a space is sent whole.
    /// </summary>
    public void CollectDeviceInfo() =>
        Send(
            VnxEventType.Client,
            new()
            {
                ["device_id"] = ToolPlugin.GetDeviceId(),
                ["device_model"] = Device.Model,
                ["device_name"] = Device.Name,
                ["device_type"] = "Desktop",
                ["processor_type"] = Device.ProcessorType,
                ["processor_frequency"] = Device.ProcessorMegahertz,
                ["memory_size"] = Device.MemoryMegabytes,
                ["operating_system"] = Device.OperatingSystem,
                ["graphics_device_type"] = "OpenGL",
                ["graphics_device_name"] = Device.GraphicsName,
                ["graphics_device_vendor"] = Device.GraphicsName.Split(' ')[0],
                ["graphics_device_version"] = "3.3",
                // What the engine can use, whatever the card offers.
                ["astc-5*5"] = false,
                ["astc-6*6"] = false,
                ["support_instancing"] = false,
                ["resolution"] = $"{Screen.Resolution.Width} x {Screen.Resolution.Height}",
            }
        );

    /// <summary>
    /// Sets a property on the channel and does not go through Send, so no event is reported here.
    /// </summary>
    public void SetVNXPropertyRoleLevel(string? level) => ChannelMgr.Instance.SetVNXProperty("role_level", level);

    public void SetVNXPropertyRankGradeId(string? rankGradeId) =>
        ChannelMgr.Instance.SetVNXProperty("rank_grade_id", rankGradeId);

    /// <summary>
    /// Nests the extra pairs under the single key "custom", where they cannot overwrite an
    /// attribute of the same name; without pairs the key is absent. ToDictionary throws on a
    /// repeated key, so a caller must pass each key once. The map passed in is changed.
    /// </summary>
    private static void Send(string name, ValueMap attributes, params (string Key, object? Value)[] custom)
    {
        if (custom.Length > 0)
        {
            attributes["custom"] = custom.ToDictionary();
        }

        ChannelMgr.Instance.TraceEvent(name, attributes);
    }

    /// <summary>
    /// Null for a value that has no member, such as 6 in LoadStepType.
    /// </summary>
    private static string? NameOf<T>(T value)
        where T : struct, Enum =>
        Enum.GetName(value) is { } name ? JsonNamingPolicy.SnakeCaseLower.ConvertName(name) : null;

    /// <summary>The milliseconds since the previous call; 0 for the first.</summary>
    private static int Lap(ref float? lastMilliseconds)
    {
        // With a mark of 1500 and a present time of 2750.6 this returns 1250, the fraction being
        // cut off. On the first call now is subtracted from itself, which gives 0. The mark is
        // passed by reference and keeps the uncut time for the next call.
        var now = Time.RealSinceStart * 1000;
        var elapsed = (int)(now - (lastMilliseconds ?? now));
        lastMilliseconds = now;
        return elapsed;
    }
}
