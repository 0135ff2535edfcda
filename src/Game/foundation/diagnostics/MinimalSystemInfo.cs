using Zephrane.Engine;

namespace Drom.Util;

/// <summary>The device facts attached to exception reports and shown by the error overlay.</summary>
public readonly struct MinimalSystemInfo
{
    public readonly string DeviceModel;
    public readonly string DeviceUniqueID;
    public readonly string OperatingSystem;

    public MinimalSystemInfo(string deviceModel, string deviceUniqueID, string operatingSystem)
    {
        DeviceModel = deviceModel;
        DeviceUniqueID = deviceUniqueID;
        OperatingSystem = operatingSystem;
    }

    /// <summary>Read at the moment of the call.</summary>
    public static MinimalSystemInfo Collect() =>
        new(DeviceInfo.Model, DeviceInfo.UniqueIdentifier, DeviceInfo.OperatingSystem);
}
