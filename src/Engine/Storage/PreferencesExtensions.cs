/*
 * Layers typed reads and writes over a store's text entries; a getter returns the caller's
 * fallback when the entry is absent or, for numbers and booleans, does not parse, and never stores
 * that fallback.
 */
using System.Globalization;

namespace Crusher.Engine.Storage;

/// <summary>Typed plain entries. Numbers are written in the invariant culture, whatever the player's language.</summary>
public static class PreferencesExtensions
{
    /// <summary>
    /// Text such as "12.5" or "3000000000" (past the int range) gives the fallback, not a rounded
    /// or clamped number.
    /// </summary>
    public static int GetInt(this IPreferences prefs, string key, int fallback = 0) =>
        int.TryParse(prefs.GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;

    public static void SetInt(this IPreferences prefs, string key, int value) =>
        prefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Thousands separators are not allowed, so "1,5" gives the fallback instead of 15.
    /// </summary>
    public static float GetFloat(this IPreferences prefs, string key, float fallback = 0f) =>
        float.TryParse(prefs.GetString(key), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : fallback;

    public static void SetFloat(this IPreferences prefs, string key, float value) =>
        prefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Reads "true" or "false" in any letter case.</summary>
    public static bool GetBool(this IPreferences prefs, string key, bool fallback) =>
        bool.TryParse(prefs.GetString(key), out bool v) ? v : fallback;

    public static void SetBool(this IPreferences prefs, string key, bool value) => prefs.SetString(key, value ? "True" : "False");

    /// <summary>
    /// Only a null result gives the fallback; a stored empty text is returned as it is.
    /// </summary>
    public static string GetString(this IPreferences prefs, string key, string fallback) => prefs.GetString(key) ?? fallback;
}
