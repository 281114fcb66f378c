using Peregon.Engine;

namespace Peregon.Game.Frontend;

/// <summary>
/// The language rule of every bilingual text: the stored "currentLang" equal to "eng" selects the
/// Chinese text, any other value (or none) the Russian one. It is applied each time a text is
/// assigned, so a change of the stored language shows from the next assignment on.
/// </summary>
public static class Lang
{
    public static bool IsChinese(SettingsStore s) => s.GetString("currentLang", "") == "eng";

    /// <summary>The text in the language the store selects right now.</summary>
    public static string Pick(SettingsStore s, string ru, string zh) => IsChinese(s) ? zh : ru;
}
