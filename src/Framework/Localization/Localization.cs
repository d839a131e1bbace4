using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Framework.Core;

namespace Crusher.Framework.Localization;

public delegate void LanguageChange(LanguageEnum old, LanguageEnum newer);

/// <summary>The interface language of the current stage, its resource folder and its formatting culture.</summary>
public static class Localization
{
    public const string LanguageFile = "language.txt";

    // Each stage has its own language, so stages side by side (tests, a tool) never see each other's choice.
    private sealed class Chosen
    {
        public LanguageEnum Language = LanguageEnum.unkonwn;
        public LanguageChange? Changed;
    }

    public static readonly IReadOnlyDictionary<LanguageEnum, string> LanguagePath = BuildPaths();

    public static readonly IReadOnlyDictionary<LanguageEnum, CultureInfo> CultureInfos = new Dictionary<LanguageEnum, CultureInfo>
    {
        [LanguageEnum.unkonwn] = CultureInfo.GetCultureInfo("en-US"),
        [LanguageEnum.zh] = CultureInfo.GetCultureInfo("zh-CN"),
        [LanguageEnum.zht] = CultureInfo.GetCultureInfo("zh-TW"),
        [LanguageEnum.en] = CultureInfo.GetCultureInfo("en-US"),
        [LanguageEnum.fr] = CultureInfo.GetCultureInfo("fr-FR"),
        [LanguageEnum.vi] = CultureInfo.GetCultureInfo("vi-VN"),
        [LanguageEnum.jp] = CultureInfo.GetCultureInfo("ja-JP"),
        [LanguageEnum.kr] = CultureInfo.GetCultureInfo("ko-KR"),
        [LanguageEnum.de] = CultureInfo.GetCultureInfo("de-DE"),
        [LanguageEnum.ru] = CultureInfo.GetCultureInfo("ru-RU"),
        [LanguageEnum.pt] = CultureInfo.GetCultureInfo("pt-PT"),
        [LanguageEnum.es] = CultureInfo.GetCultureInfo("es-ES"),
        [LanguageEnum.it] = CultureInfo.GetCultureInfo("it-IT"),
        [LanguageEnum.nl] = CultureInfo.GetCultureInfo("nl-NL"),
    };

    /// <summary>Raised on every assignment of the current stage's <see cref="Language"/>, also when it does not change.</summary>
    public static event LanguageChange? OnLanguageChanged
    {
        add => Stage.Current.ServiceOrAdd<Chosen>().Changed += value;
        remove => Stage.Current.ServiceOrAdd<Chosen>().Changed -= value;
    }

    /// <summary>
    /// The current stage's language ("unkonwn" where no stage runs). Setting it also sets this thread's formatting
    /// culture; saved data and JSON do not depend on it.
    /// </summary>
    public static LanguageEnum Language
    {
        get => Stage.CurrentOrNull?.Service<Chosen>()?.Language ?? LanguageEnum.unkonwn;
        set
        {
            var chosen = Stage.Current.ServiceOrAdd<Chosen>();
            Log.Info("设置语言:" + value);
            var old = chosen.Language;
            chosen.Language = value;
            UseCulture();
            chosen.Changed?.Invoke(old, value);
        }
    }

    public static void Init(LanguageEnum lang) => Language = lang;

    /// <summary>Makes the current stage's language format on this thread: a stage built on one thread and run on another calls it there.</summary>
    public static void UseCulture() =>
        CultureInfo.CurrentCulture = CultureInfos.TryGetValue(Language, out var c) ? c : CultureInfo.GetCultureInfo("en-US");

    public static string CurrentPath => LanguagePath.TryGetValue(Language, out var path) ? path : "";

    public static string ConvertAssetPath(string path) => CurrentPath + path;

    /// <summary>The language named by the packaged "language.txt", otherwise the one of the operating system.</summary>
    public static LanguageEnum SystemLang
    {
        get
        {
            var read = UResources.LoadStreamingAsset(LanguageFile);
            if (read.Error is null && TryParseName(read.Text ?? "", out var named))
            {
                Log.Info($"使用StreamingAsset中的语言:{read.Text} => {named}");
                return named;
            }
            var device = CultureInfo.CurrentUICulture;
            var detected = FromCulture(device);
            Log.Info($"没有找到StreamingAsset中的语言,使用系统语言:{DeviceLanguageName(device)} => {detected}");
            return detected;
        }
    }

    /// <summary>A language name or number as written in the file; letter case must match, blanks around are ignored.</summary>
    public static bool TryParseName(string text, out LanguageEnum language)
    {
        string trimmed = text.Trim();
        if (trimmed.Length > 0 && Enum.TryParse(trimmed, ignoreCase: false, out language) && Enum.IsDefined(language)
            && !trimmed.Contains(','))
            return true;
        language = LanguageEnum.unkonwn;
        return false;
    }

    public static LanguageEnum FromCulture(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "zh" => IsTraditional(culture) ? LanguageEnum.zht : LanguageEnum.zh,
        "en" => LanguageEnum.en,
        "fr" => LanguageEnum.fr,
        "vi" => LanguageEnum.vi,
        "ja" => LanguageEnum.jp,
        "ko" => LanguageEnum.kr,
        "de" => LanguageEnum.de,
        "ru" => LanguageEnum.ru,
        "pt" => LanguageEnum.pt,
        "es" => LanguageEnum.es,
        "it" => LanguageEnum.it,
        "nl" => LanguageEnum.nl,
        _ => LanguageEnum.unkonwn,
    };

    private static bool IsTraditional(CultureInfo culture)
    {
        string name = culture.Name;
        return name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase);
    }

    private static string DeviceLanguageName(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture)) return "Unknown";
        string english = culture.EnglishName;
        int paren = english.IndexOf(" (", StringComparison.Ordinal);
        string language = paren < 0 ? english : english[..paren];
        if (language == "Chinese") return IsTraditional(culture) ? "ChineseTraditional" : "ChineseSimplified";
        return language;
    }

    private static Dictionary<LanguageEnum, string> BuildPaths()
    {
        var paths = new Dictionary<LanguageEnum, string>();
        foreach (var lang in Enum.GetValues<LanguageEnum>())
            paths[lang] = lang == LanguageEnum.unkonwn ? "" : lang + "/";
        return paths;
    }
}
