/*
 * Looks up localized texts through LocalizedDict, swaps line breaks for a placeholder and back,
 * and tests text for Chinese characters or Latin letters.
 */
using System.Text.RegularExpressions;

namespace Crusher.Framework.Localization;

public static partial class LocalizedUtil
{
    /// <summary>Stands for a line break inside a stored text.</summary>
    public const string NEWLINE_PLACEHOLDER = "$$$";
    public const string RegexChineseStr = "[\u4e00-\u9fa5]";
    public const string RegexEnglishStr = "[a-zA-Z]";

    /// <summary>
    /// Without arguments the stored text is not formatted, so a "{0}" in it stays as written.
    /// </summary>
    public static string ToLocalized(string str) => LocalizedDict.Localized(str);
    public static string ToLocalized(string str, params object?[]? p) => LocalizedDict.Localized(str, p);
    public static string T(string str) => LocalizedDict.Localized(str);
    public static string T(string str, params object?[]? p) => LocalizedDict.Localized(str, p);

    /// <summary>
    /// The pair "\r\n" goes first so that it yields one placeholder: "a\r\nb" becomes "a$$$b", not
    /// "a$$$$$$b".
    /// </summary>
    public static string ReplaceNewLine(string str) =>
        str.Replace("\r\n", NEWLINE_PLACEHOLDER).Replace("\r", NEWLINE_PLACEHOLDER).Replace("\n", NEWLINE_PLACEHOLDER);

    /// <summary>
    /// Each placeholder becomes "\r\n", so a lone "\n" does not survive the round trip unchanged.
    /// </summary>
    public static string RecoverNewLine(string str) => str.Replace(NEWLINE_PLACEHOLDER, "\r\n");

    public static bool ContainChinese(string str) => Chinese().IsMatch(str);

    public static bool ContainChineseOrEnglish(string str) => ContainChinese(str) || English().IsMatch(str);

    [GeneratedRegex(RegexChineseStr)]
    private static partial Regex Chinese();

    [GeneratedRegex(RegexEnglishStr)]
    private static partial Regex English();
}
