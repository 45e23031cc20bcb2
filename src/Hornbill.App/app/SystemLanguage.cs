using Hornbill.Engine.Platform;

namespace Hornbill.App.App;

/// <summary>The current language of the run. It starts as English in every process; the stored copy is written, never read back.</summary>
public static class SystemLanguage
{
    public const string SettingKey = "Language";

    public static Language language;

    public static void SetLang(Language lang, StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        language = lang;
        settings.SetInt(SettingKey, (int)lang);
    }
}
