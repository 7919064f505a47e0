/*
 * Fixes the event names as compile-time constants, which are copied into the code that uses them,
 * so a changed value needs other assemblies rebuilt.
 */
namespace Kelm.Sdk;

/// <summary>The analytics event names of in-app advertising.</summary>
public static class TXEventKey
{
    public const string IAA_Ad_Request = "iaa_ad_request";
    public const string IAA_Ad_Request_AdUnit = "iaa_ad_request_adunit";
    public const string IAA_Ad_Request_Result = "iaa_ad_request_result";
    public const string IAA_Imps = "iaa_imps";
    public const string IAA_Imps_Result = "iaa_imps_result";
    public const string IAA_Completion = "iaa_completion";
    public const string IAA_Click = "iaa_click";
    public const string IAA_Click_Result = "iaa_click_result";
    /// <summary>
    /// The value is spelled iaa_prompt, so search for this event by value, not by member name.
    /// </summary>
    public const string IAA_Promot = "iaa_prompt";
    public const string IAA_Reward_Grant = "iaa_reward_grant";
    public const string IAA_Promot_Id = "iaa_promot_id";
    public const string IAA_Btn_ABTest = "iaa_btn_abtest";
}
