/*
 * Turns the argument list into one options object, or into null and a message for the player.
 * Parse walks the arguments once with a single index, which TryValue moves on when an option takes
 * a value. Each value is checked as it is read, while options that exclude each other are compared
 * only after the loop, so their order does not matter. Nothing is opened, written or started here,
 * and options that were not given keep false or null.
 */
using System.Globalization;
using Crusher.Framework.Localization;

namespace Crusher.Desktop;

/// <summary>The options of the crusher command.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Several limits are repeated here as plain text: the size range belongs to ParseSize and the
    /// language codes to the Languages array, so change them together. Defaults such as 600
    /// headless frames are only described; Parse leaves the property null. The indent of the
    /// closing quotes is cut from every line, so no line of text may start further left.
    /// </summary>
    public const string Usage = """
        Usage: crusher [options]

          --headless           run without a window (fixed 1/60 s frames, as fast as possible)
          --frames N           stop after N frames (headless default: 600)
          --screenshot FILE    write frame N (--frames, default 1) to a PNG file and exit
          --autoplay           a bot plays through the screens' buttons (tutorial finger, pool, upgrades,
                               vehicles, offline reward, achievements, gem shop) and prints one summary line
                               at the end; with --headless or a window
          --demo               show the engine's demo scene (shapes, belt, wheels, text, UI)
          --debug              developer tools: a money button, levels raised at start
          --data-dir DIR       keep saves, downloads and logs in DIR instead of the per-user folder
          --export-save FILE   write the whole save to one file and exit
          --import-save FILE   check FILE completely, then make it the save (the old one is backed up) and exit
          --balance            print the balance report of a simulated player and exit
          --screen NAME        open the registered UI layer NAME (for example UI/MainBoard) over the scene
          --lang CODE          interface language: en, zh, zht, jp or kr
          --size WxH           open the window (and the screenshot) at W x H pixels, each 300 to 7680 (default 540x960)
          --server URL         reach the game center, updates, accounts, house ads and the analytics collector at URL
                               (default http://127.0.0.1:5280, the reference server: dotnet run --project src/Server;
                               without --server, analytics go to the collector the client configuration names, if any)
          --help               show this text

        Escape closes the screen on top, and quits from the main screen. Every way out (the window's close box,
        Escape, SIGTERM, Ctrl-C) saves the money pool and play time before the game ends.

        Exit codes: 0 done, 2 bad option, 3 no display, 4 the screenshot could not be written,
        5 the file given to --import-save is not a usable save, 6 the save cannot be written (locked,
        read-only, disk full, not a file; the game does not start and changes nothing), 7 --export-save
        could not write its file.
        """;

    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given, which leaves the default to the reader; a value set by
    /// Parse is at least 1.
    /// </summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool Demo { get; private set; }

    /// <summary>A bot plays through the screens' own buttons and prints a summary line at the end.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>Developer tools on the main screen; the game starts with eight kinds owned and every component eight levels up.</summary>
    public bool Debug { get; private set; }
    public string? DataDirectory { get; private set; }
    public string? ExportSavePath { get; private set; }
    public string? ImportSavePath { get; private set; }
    public bool Balance { get; private set; }
    public string? Screen { get; private set; }
    public LanguageEnum? Language { get; private set; }

    /// <summary>Window size in pixels (null: the default portrait window).</summary>
    public (int Width, int Height)? Size { get; private set; }
    /// <summary>The base address of every outside service, when not the default.</summary>
    public string? Server { get; private set; }

    /// <summary>Parses the arguments; on a bad one returns null and sets the message.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        var result = new CommandLine();
        // TryValue also advances i past a value it takes, so the loop's own step lands on the next
        // option and not on that value.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless":
                    result.Headless = true;
                    break;
                case "--demo":
                    result.Demo = true;
                    break;
                case "--autoplay":
                    result.Autoplay = true;
                    break;
                case "--debug":
                    result.Debug = true;
                    break;
                case "--balance":
                    result.Balance = true;
                    break;
                // Help does not end the parsing: a bad option after it still gives null and an
                // error.
                case "--help" or "-h":
                    result.ShowHelp = true;
                    break;
                case "--frames":
                    // NumberStyles.None takes digits only, so "+5", "-5" and "1,000" fail, as does
                    // a number too large for an int. "0" parses and is stopped by the n < 1 test.
                    if (!TryValue(args, ref i, out string frames) || !int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = "--frames needs a whole number of 1 or more";
                        return null;
                    }
                    result.Frames = n;
                    break;
                case "--screenshot":
                    // An empty quoted argument counts as a value for TryValue, so the length has
                    // to be tested here.
                    if (!TryValue(args, ref i, out string path) || path.Length == 0)
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }
                    result.ScreenshotPath = path;
                    break;
                case "--screen":
                    if (!TryValue(args, ref i, out string screen) || screen.Length == 0)
                    {
                        error = "--screen needs a layer name";
                        return null;
                    }
                    result.Screen = screen;
                    break;
                case "--lang":
                    // A name the game's localization can parse is not enough; the language must
                    // also be in the Languages list.
                    if (!TryValue(args, ref i, out string code) || !Localization.TryParseName(code, out var lang) || !Languages.Contains(lang))
                    {
                        error = "--lang needs one of en, zh, zht, jp, kr";
                        return null;
                    }
                    result.Language = lang;
                    break;
                case "--size":
                    if (!TryValue(args, ref i, out string size) || ParseSize(size) is not { } wh)
                    {
                        error = "--size needs WIDTHxHEIGHT in pixels, each from 300 to 7680 (for example 1920x1080)";
                        return null;
                    }
                    result.Size = wh;
                    break;
                case "--server":
                    // The scheme test is needed because many texts are absolute URIs:
                    // "localhost:5280" parses with "localhost" as its scheme and is refused here.
                    if (!TryValue(args, ref i, out string url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                    {
                        error = "--server needs an http or https address";
                        return null;
                    }
                    // The text is kept as typed, not in the normalised form of the parsed Uri.
                    result.Server = url;
                    break;
                // Three options share one check, and arg then picks the wording and the property.
                // Given twice, an option keeps its last value.
                case "--data-dir" or "--export-save" or "--import-save":
                    if (!TryValue(args, ref i, out string value) || value.Length == 0)
                    {
                        error = $"{arg} needs a {(arg == "--data-dir" ? "directory" : "file name")}";
                        return null;
                    }
                    if (arg == "--data-dir") result.DataDirectory = value;
                    else if (arg == "--export-save") result.ExportSavePath = value;
                    else result.ImportSavePath = value;
                    break;
                default:
                    // A stray value ends here too: in "--headless 5" the flag takes no value, so
                    // "5" is read as an unknown option.
                    error = $"unknown option \"{arg}\"";
                    return null;
            }
        }
        // Conflicts are tested on the finished result, which catches both orders of the two
        // options. Only the first conflict found is reported.
        if (result.Headless && result.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window; drop --headless (run under xvfb-run -a where there is no display)";
            return null;
        }
        if (result.Autoplay && result.Demo)
        {
            error = "--autoplay plays the game; drop --demo";
            return null;
        }
        if (result.ExportSavePath is not null && result.ImportSavePath is not null)
        {
            error = "--export-save and --import-save cannot be used together";
            return null;
        }
        return result;
    }

    /// <summary>
    /// Splits at the first x of either case: "1920x1080" has it at index 4 and gives (1920, 1080).
    /// Returns null for anything malformed or out of range.
    /// </summary>
    private static (int, int)? ParseSize(string text)
    {
        int x = text.IndexOfAny(['x', 'X']);
        // Covers both no x at all (-1) and a missing width (0). A missing height, as in "800x", or
        // a second x fails in the parse of the height below.
        if (x <= 0) return null;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return null;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        // Both bounds are inclusive, and each side is tested alone, with no rule for the ratio.
        if (w < 300 || h < 300 || w > 7680 || h > 7680) return null;
        return (w, h);
    }

    private static readonly LanguageEnum[] Languages = [LanguageEnum.en, LanguageEnum.zh, LanguageEnum.zht, LanguageEnum.jp, LanguageEnum.kr];

    /// <summary>
    /// Reads the argument after the option at i. Only success moves i, onto the value. A following
    /// "--" argument is refused, so "--frames --headless" reports a missing number instead of
    /// swallowing the flag; a value with a single dash passes. A file whose name starts with two
    /// dashes has to be given with a path, such as "./--name".
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value)
    {
        value = "";
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return false;
        value = args[++i];
        return true;
    }
}
