namespace KPL.Core;

/// <summary>The mobile platform a build targets; the values keep their numbers.</summary>
public enum DeviceTarget
{
    Android = 0,
    Ios = 1,
    NotSupported = 2,
}
