using System.Globalization;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Vellmar;

/// <summary>A label filled once, when it starts, with a block of hardware facts.</summary>
public sealed class HardwareInfo : Behaviour
{
    public Label? Text { get; set; }

    protected override void OnStart()
    {
        if (Text is not null) Text.Text = getSystemInfo();
    }

    public static string getSystemInfo()

    {
        var c = CultureInfo.InvariantCulture;
        return "<color=red>SYSTEM INFO</color>"
            + "\n[CPU]" + DeviceInfo.ProcessorType + " x" + DeviceInfo.ProcessorCount.ToString(c) + " RAM " + DeviceInfo.SystemMemorySize.ToString(c)
            + "\n[GPU]" + DeviceInfo.GraphicsDeviceName + " (version " + DeviceInfo.GraphicsDeviceVersion + ")"
            + "\n[GPU pt2] TEX: " + DeviceInfo.MaxTextureSize.ToString(c) + " SHA: " + DeviceInfo.GraphicsShaderLevel.ToString(c)
            + " VRAM: " + DeviceInfo.GraphicsMemorySize.ToString(c)
            + " FLAGS: " + (DeviceInfo.SupportsComputeShaders ? "1 " : "0 ") + (DeviceInfo.Supports3DTextures ? "1 " : "0 ") + (DeviceInfo.SupportsShadows ? "1" : "0")
            + "\n[Display] " + DeviceInfo.ScreenWidth.ToString(c) + " x " + DeviceInfo.ScreenHeight.ToString(c) + "DPI " + DeviceInfo.ScreenDpi.ToString(c);
    }
}
