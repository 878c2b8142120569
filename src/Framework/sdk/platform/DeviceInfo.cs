/*
 * Carries the device report as nullable text, built empty or from JSON text handed to the OrbParam
 * constructor.
 */
namespace OrbSDK.Platform;

/// <summary>What the SDK reports about the device (the answer of "getDeviceInfo").</summary>
public class DeviceInfo : OrbParam
{
    public DeviceInfo()
    {
    }

    public DeviceInfo(string? json) : base(json)
    {
    }

    public string? deviceId { get; set; }

    public string? deviceName { get; set; }

    public string? deviceType { get; set; }

    public string? appVersion { get; set; }

    public string? sdkVersion { get; set; }

    public string? osVersion { get; set; }

    public string? networkName { get; set; }

    public string? operatorName { get; set; }

    public string? packageName { get; set; }

    /// <summary>
    /// A null string variable converts too: the operator runs and yields a new object, not a null
    /// reference.
    /// </summary>
    public static implicit operator DeviceInfo(string? json) => new(json);
}
