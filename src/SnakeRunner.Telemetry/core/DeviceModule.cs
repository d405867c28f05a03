using System.Runtime.InteropServices;
using SnakeRunner.Engine;

namespace KPL.Core;

/// <summary>
/// Device information on the desktop: the machine's model from its firmware tables where the system
/// shows them, and the country of the user's locale from the environment (the process runs with the
/// invariant culture, which knows no country).
/// </summary>
public static class DeviceModule
{
    private const string FirmwareFolder = "/sys/devices/virtual/dmi/id/";

    public static DeviceManager ProvideDeviceManager() => new DeviceManagerImpl(ProvideDeviceType(), ProvideDeviceCountry());

    public static string ProvideDeviceType()
    {
        string? product = ReadFirmware("product_name");
        string? vendor = ReadFirmware("sys_vendor");
        if (product is not null)
            return vendor is null ? product : $"{product} ({vendor})";
        return $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}".Trim();
    }

    public static string ProvideDeviceCountry() => GetLocaleCode();

    /// <summary>The upper-case country of the user's locale, "" when the locale names none.</summary>
    public static string GetLocaleCode() =>
        CountryOfLocale(FirstSet(Environment.GetEnvironmentVariable("LC_ALL"), Environment.GetEnvironmentVariable("LC_MESSAGES"), Environment.GetEnvironmentVariable("LANG")));

    /// <summary>The country part of a locale name such as "fr_FR.UTF-8", "en-gb" or "de_DE@euro", upper-cased.</summary>
    public static string CountryOfLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale))
            return "";
        int end = locale.IndexOfAny(['.', '@']);
        string name = end >= 0 ? locale[..end] : locale;
        int separator = name.IndexOfAny(['_', '-']);
        if (separator < 0)
            return "";
        string country = name[(separator + 1)..];
        return country.Length > 0 && country.All(char.IsAsciiLetterOrDigit) ? country.ToUpperInvariant() : "";
    }

    private static string? FirstSet(params string?[] values) => values.FirstOrDefault(v => !string.IsNullOrEmpty(v));

    private static string? ReadFirmware(string name)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        // The firmware's own files are one short line each; anything else in their place is not read.
        BoundedRead read = BoundedFile.Read(FirmwareFolder + name, 4096);
        if (!read.IsRead)
            return null;
        string text = BoundedFile.Text(read.Content!).Trim();
        return text.Length > 0 ? text : null;
    }
}
