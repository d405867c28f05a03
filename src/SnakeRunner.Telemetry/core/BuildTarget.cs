namespace KPL.Core.Settings;

/// <summary>Which product the core library is built for; the values are stored in settings and keep their numbers.</summary>
public enum BuildTarget
{
    Kpl = 0,
    Prototype = 1,
}
