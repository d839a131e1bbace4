/*
 * Dispatches the generate and play commands and sets the exit code: 0 for success, 1 when play
 * cannot load its file, 2 for bad arguments or no checkout found.
 */
using Crusher.SoundTool;
using Crusher.SoundTool.Synth;

const string usage = """
    usage: soundtool generate [ASSETS_DIR]   write the game's clips (default: src/Game/assets of this checkout)
           soundtool play FILE [--loop SECONDS]   play a WAV or Ogg file on the default device and report what was mixed
    """;

if (args.Length >= 1 && args[0] == "generate" && args.Length <= 2)
{
    string? root = args.Length == 2 ? args[1] : Checkout.AssetsFolder();
    if (root is null)
    {
        Console.Error.WriteLine("soundtool: not inside a checkout; name the assets folder");
        return 2;
    }
    foreach (string file in GameSounds.WriteAll(root)) Console.WriteLine($"wrote {file} ({new FileInfo(file).Length} bytes)");
    return 0;
}
// Three arguments, such as a --loop without its seconds, match neither command and fall through to
// the usage text.
if (args.Length is 2 or 4 && args[0] == "play")
{
    double? loop = null;
    if (args.Length == 4)
    {
        // Invariant culture makes "2.5" parse alike under every locale; zero and negative lengths
        // are refused.
        if (args[2] != "--loop" || !double.TryParse(args[3], System.Globalization.CultureInfo.InvariantCulture, out double seconds) || seconds <= 0)
        {
            Console.Error.WriteLine(usage);
            return 2;
        }
        loop = seconds;
    }
    return Playback.Run(args[1], loop);
}
Console.Error.WriteLine(usage);
return 2;
