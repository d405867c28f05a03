namespace KPL.ProtoConfiguration;

/// <summary>The names under which the event settings asset is kept.</summary>
public static class KPLEventConfigConst
{
    public const string KPLEventSettingsAssetName = "KPLEventSettingsPrototype";
    public const string KPLEventSettingsAssetExtension = ".asset";
    public const string KPLEventSettingsAssetFullName = KPLEventSettingsAssetName + KPLEventSettingsAssetExtension;
    public const string KPLEventSettingsPath = "Assets/KPLGameSettings/Resources";
}
