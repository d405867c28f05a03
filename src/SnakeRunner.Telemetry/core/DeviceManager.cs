namespace KPL.Core;

/// <summary>What the telemetry layer knows of the device.</summary>
public interface DeviceManager
{
    string GetDeviceType();

    string GetDeviceCountry();

    bool IsIpad();

    bool IsIphoneWithNotch();

    bool IsEditor();

    bool IsDevelopmentBuild();

    RuntimeType GetRuntimeType();

    DeviceTarget GetDeviceTarget();
}
