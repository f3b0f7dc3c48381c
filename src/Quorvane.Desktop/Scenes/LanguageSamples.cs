namespace Quorvane.Desktop.Scenes;

/// <summary>
/// One line of text in each of the app's thirteen languages, for the demo and test scenes.
/// Hebrew is stored in reading order and turned for display, as the app does with its texts.
/// </summary>
internal static class LanguageSamples
{
    public static readonly (string Language, string Text)[] All =
    {
        ("English", "English: gates, channels and centres"),
        ("Russian", "Русский: ворота, каналы и центры"),
        ("Chinese", "中文（繁體）：閘門、通道與能量中心"),
        ("Spanish", "Español: puertas, canales y centros"),
        ("French", "Français : portes, canaux et centres"),
        ("German", "Deutsch: Tore, Kanäle und Zentren"),
        ("Italian", "Italiano: porte, canali e centri"),
        ("Korean", "한국어: 관문, 채널과 센터"),
        ("Japanese", "日本語：ゲート、チャネルとセンター"),
        ("Turkish", "Türkçe: kapılar, kanallar ve merkezler"),
        ("Hebrew", Turn("עברית: שערים, ערוצים ומרכזים")),
        ("Dutch", "Nederlands: poorten, kanalen en centra"),
        ("Portuguese", "Português: portas, canais e centros"),
    };

    /// <summary>Reverses the characters, so that a right-to-left line reads right when drawn left to right.</summary>
    public static string Turn(string text)
    {
        var runes = text.EnumerateRunes().ToArray();
        Array.Reverse(runes);
        return string.Concat(runes.Select(r => r.ToString()));
    }
}
