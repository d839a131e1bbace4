/*
 * Runs a headless autoplay session in a temporary folder and prints one census of its pile and
 * production stops. Run parses the same options a command line would give, points the user data at
 * the folder, builds the session and hands Measure to its Play. Measure steps the host one frame
 * at a time and samples PileWatch and the stop flag after each step.
 */
using Crusher.Desktop;
using Crusher.Desktop.Autoplay;
using Crusher.Engine.Hosting;
using Crusher.Engine.Input;
using Crusher.Engine.Physics;
using Crusher.Engine.Storage;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Scene;

namespace Crusher.Bench.Game;

/// <summary>
/// The game as `--headless --autoplay` plays it from an empty save in a fresh folder, every frame looked at: how
/// often whole vehicles stood above the lowest factory outlet, how often production stopped, and when the bot
/// unlocked each kind.
/// </summary>
public static class AutoplayCensus
{
    public static void Run(int seconds)
    {
        string dir = Path.Combine(Path.GetTempPath(), "crusher-census-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = Crusher.Desktop.CommandLine.Parse(["--headless", "--autoplay", "--data-dir", dir], out string error)
                ?? throw new InvalidOperationException(error);
            UserDataPaths.Override(options.DataDirectory);
            using var game = GameSession.Build(options, out int refused) ?? throw new InvalidOperationException($"the game did not start ({refused})");
            game.Play(() => Measure(game, seconds));
        }
        finally
        {
            // The session is declared inside the try, so it is disposed before this delete runs;
            // the check covers a failure before the folder was made.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static int Measure(GameSession game, int seconds)
    {
        var stage = game.Stage;
        stage.GetSystem<InputSystem>().Source = new BotInput(game.Bot!.Input);
        var host = new HeadlessHost(stage);
        var pile = new PileWatch(MachineLayout.Load());
        var world = stage.GetSystem<PhysicsWorld>();
        int frames = seconds * 60, stopped = 0, stops = 0;
        bool was = false;
        // Rounded up so a partial last minute has its own slot: 90 seconds give 2 slots, and the
        // last frame, 5399, falls in slot 1.
        var minutes = new int[(seconds + 59) / 60];
        for (int f = 0; f < frames; f++)
        {
            host.RunFrames(1);
            if (pile.Sample(world, f, 1f / 60f) > 0) minutes[f / 3600]++;
            bool now = GameController.Ins?.IsStopMade ?? false;
            if (now) stopped++;
            // Counts only the change from running to stopped, so a stop lasting 200 frames adds
            // 200 to stopped but 1 here.
            if (now && !was) stops++;
            was = now;
        }
        Console.WriteLine($"autoplay from an empty save over {seconds} s, every frame sampled: {pile}");
        Console.WriteLine($"production stopped in {stopped} of {frames} frames ({stops} stops); frames with a vehicle above the outlet, minute by minute: {string.Join(' ', minutes)}");
        return 0;
    }
}
