using System.Reflection;

namespace SnakeRunner.Engine;

/// <summary>What the application knows of itself: identifier, version, platform and its data folder.</summary>
public sealed class AppInfo
{
    public const string DefaultIdentifier = "com.snakerunner.game";

    public AppInfo(string persistentDataPath, string? identifier = null, string? version = null, bool canSaveData = true)
    {
        PersistentDataPath = persistentDataPath;
        CanSaveData = canSaveData;
        Identifier = identifier ?? DefaultIdentifier;
        Version = version ?? DefaultVersion();
    }

    /// <summary>The per-user folder where saved data lives.</summary>
    public string PersistentDataPath { get; }

    /// <summary>False when the data folder cannot be written: saved data is then read but never written.</summary>
    public bool CanSaveData { get; }

    public string Identifier { get; }

    public string Version { get; }

    public string Platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    /// <summary>Where reachability comes from: the machine's interfaces unless a host or a test sets another source.</summary>
    public INetworkStatus Network { get; set; } = MachineNetworkStatus.Instance;

    public NetworkReachability InternetReachability => Network.Reachability;

    /// <summary>Whether any network is reachable; setting it pins the answer, as an offline run does.</summary>
    public bool IsNetworkReachable
    {
        get => InternetReachability != NetworkReachability.NotReachable;
        set => Network = new FixedNetworkStatus(value ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);
    }

    /// <summary>The platform's per-user data folder for "SnakeRunner"; only named here, it is made by the commands that use it.</summary>
    public static string DefaultDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "SnakeRunner");

    private static string DefaultVersion()
    {
        string? informational = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational))
            return "1.0.0";
        int plus = informational.IndexOf('+');
        return plus >= 0 ? informational[..plus] : informational;
    }
}
