namespace KPL.Core;

/// <summary>The device model and locale country it was given; the game reports itself as an Android phone everywhere.</summary>
public sealed class DeviceManagerImpl(string deviceType, string deviceCountry) : DeviceManager
{
    private readonly string _deviceType = deviceType;
    private readonly string _deviceCountry = deviceCountry;

    public string GetDeviceType() => _deviceType;

    public string GetDeviceCountry() => _deviceCountry;

    public bool IsIpad() => false;

    public bool IsIphoneWithNotch() => false;

    public bool IsEditor() => false;

    public bool IsDevelopmentBuild() => false;

    public RuntimeType GetRuntimeType() => RuntimeType.Android;

    public DeviceTarget GetDeviceTarget() => DeviceTarget.Android;
}
