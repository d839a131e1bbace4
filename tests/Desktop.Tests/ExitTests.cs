/*
 * Starts the game as a separate process on a temporary data folder, ends it by a signal, a key or
 * a window close, and checks what that left behind. The headless tests send signals or let the
 * frame count run out, while the windowed ones steer an X11 window found through the process id.
 * The main evidence is a pair of readings, the values the process prints on its exit line and
 * those read from the save on disk, which have to agree. The order matters: wait for the game to
 * be up, let it play, end it, wait for the process, and only then read the save.
 */
using System.Threading;

namespace Crusher.Desktop.Tests;

/// <summary>Every way of leaving the game keeps what the game otherwise writes only every 3 s.</summary>
public sealed class ExitTests : IDisposable
{
    /// <summary>
    /// Linux signal numbers. The tests that send them call Needs.Linux first.
    /// </summary>
    private const int SIGINT = 2, SIGKILL = 9, SIGTERM = 15;

    /// <summary>
    /// xUnit makes a new instance for each test case, so two cases never share a save folder.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("crusher-exit-").FullName;

    /// <summary>
    /// Runs after the test method has disposed its own using variables, so the run is let go before
    /// its folder is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableTheory]
    [InlineData(SIGTERM, "SIGTERM")]
    [InlineData(SIGINT, "SIGINT")]
    public void A_signal_ends_the_run_after_its_frame_and_the_save_holds_the_values_of_that_frame(int signal, string name)
    {
        Needs.Linux();
        SavedGame.FirstTutorialDone(_data, ownVehicle1: true);
        // At 60 frames to a second of game time this is over a year of play, so within the test
        // only the signal can end the run.
        using var run = CrusherProcess.Start(_data, ["--headless", "--frames", "2000000000"]);
        // Signalling before this output appears would test the start-up and not the running game.
        Assert.True(run.WaitForOutput("SafeArea", 60), run.Output);
        Thread.Sleep(1500);
        run.Signal(signal);
        var result = run.WaitForExit(30);

        Assert.Equal(0, result.ExitCode);
        Assert.Contains($"headless run stopped by {name}", result.Output);
        // The exit line tells what the game believes it saved and SavedGame.Read what the file
        // holds, so a write that was lost shows up as a difference.
        var exit = ExitLines.Saved(result.Output);
        Assert.True(exit.Pool > 0, "the pool did not fill before the signal: " + result.Output);
        var saved = SavedGame.Read(_data);
        // Play time grows every frame, so a save older than the last frame would show a smaller one.
        Assert.Equal(exit.PlayTime, saved.OnlineTime);
        // Compared without a tolerance, so the printed value must carry the same precision as the
        // stored one.
        Assert.Equal(exit.Pool, saved.Pool);
        Assert.Equal(exit.Money, saved.Money);
        Assert.Equal(1, saved.Vehicles[0]);
    }

    [SkippableFact]
    public void A_killed_run_keeps_a_save_that_opens_with_its_periodic_values()
    {
        Needs.Linux();
        SavedGame.FirstTutorialDone(_data, ownVehicle1: true);
        // The block disposes the killed run before the save is read and a new run is started on
        // the same folder.
        using (var run = CrusherProcess.Start(_data, ["--headless", "--frames", "2000000000"]))
        {
            Assert.True(run.WaitForOutput("SafeArea", 60), run.Output);
            Thread.Sleep(1500);
            // A process cannot catch SIGKILL, so no exit code can run and whatever is on disk must
            // come from the periodic save.
            run.Signal(SIGKILL);
            var killed = run.WaitForExit(30);
            Assert.DoesNotContain("progress saved at exit", killed.Output);
        }
        var saved = SavedGame.Read(_data);
        // More than 3 s of play time can only come from a save made after the start. Game time
        // runs ahead of real time when headless, so 1.5 real seconds are enough.
        Assert.True(saved.OnlineTime > 3, $"the periodic save never ran: play time {saved.OnlineTime}");
        Assert.True(saved.Pool > 0);
        Assert.Equal(1, saved.Vehicles[0]);

        // The run is one frame long and without the bot, so the pool it prints at exit must still
        // be the one it loaded.
        var again = CrusherProcess.RunIn(_data, ["--headless", "--frames", "1"]);
        Assert.Equal(0, again.ExitCode);
        Assert.DoesNotContain("[error]", again.Output + again.Error);
        Assert.Equal(saved.Pool, ExitLines.Saved(again.Output).Pool);
    }

    [Fact]
    public void Money_pool_levels_and_vehicles_are_the_same_after_a_restart()
    {
        SavedGame.FirstTutorialDone(_data);
        var played = CrusherProcess.RunIn(_data, ["--headless", "--autoplay", "--frames", "12000"]);
        Assert.Equal(0, played.ExitCode);
        var before = SavedGame.Read(_data);
        // Guards the comparison below: if the bot had bought nothing, an untouched save would pass
        // as a correct restart.
        Assert.True(before.Vehicles[0] >= 1 && before.LevelSum > 8, "the first run bought nothing: " + played.Output);
        Assert.True(before.Money != 200);

        // Without --autoplay nobody buys or upgrades, so a difference after this run can only come
        // from saving and loading.
        var restarted = CrusherProcess.RunIn(_data, ["--headless", "--frames", "1"]);
        Assert.Equal(0, restarted.ExitCode);
        var after = SavedGame.Read(_data);
        Assert.Equal(before.Money, after.Money);
        Assert.Equal(before.Pool, after.Pool);
        Assert.Equal(before.Components, after.Components);
        Assert.Equal(before.Vehicles, after.Vehicles);
        Assert.True(after.FinishTutorial);
    }

    [SkippableTheory]
    [InlineData("Escape")]
    [InlineData("close")]
    [InlineData("SIGTERM")]
    public void Leaving_the_window_saves_the_values_of_its_last_frame(string how)
    {
        Needs.Linux();
        Needs.Display();
        SavedGame.FirstTutorialDone(_data, ownVehicle1: true);
        using var run = CrusherProcess.Start(_data, []);
        using var window = WindowOf(run);
        // Past the first periodic save, and long enough for play time to move on from it.
        Thread.Sleep(2500);
        // The default case is the SIGTERM row. The ways out differ, but the same equality of exit
        // line and save is asked of them all.
        switch (how)
        {
            case "Escape": QuitByKeys(window); break;
            case "close": window.Close(); break;
            default: run.Signal(SIGTERM); break;
        }
        var result = run.WaitForExit(30);

        Assert.Equal(0, result.ExitCode);
        var exit = ExitLines.Saved(result.Output);
        var saved = SavedGame.Read(_data);
        Assert.Equal(exit.PlayTime, saved.OnlineTime);
        Assert.Equal(exit.Pool, saved.Pool);
        if (how == "Escape") Assert.Contains("the game was quit (Escape)", result.Output);
    }

    [SkippableTheory]
    [InlineData("SIGTERM")]
    [InlineData("close")]
    public void A_minimised_window_plays_on_and_a_quit_ends_it_at_once(string how)
    {
        Needs.Linux();
        Needs.Display();
        SavedGame.FirstTutorialDone(_data, ownVehicle1: true);
        using var run = CrusherProcess.Start(_data, []);
        using var window = WindowOf(run);
        Thread.Sleep(1500);
        window.Minimise();
        Assert.True(run.WaitForOutput("window minimised", 20), "the game did not see its window minimised: " + run.Output);
        // Serves both as the length of the wait and as the least play time expected at the end, so
        // the two cannot drift apart.
        const int minimisedSeconds = 6;
        Thread.Sleep(minimisedSeconds * 1000);
        if (how == "close") window.Close();
        else run.Signal(SIGTERM);
        // Shorter than the 30 s allowed elsewhere, because a minimised game has to react to the
        // quit without first being shown again.
        var result = run.WaitForExit(10);

        Assert.Equal(0, result.ExitCode);
        // The game clock kept running while nothing was drawn (a stalled loop would have stopped it at the minimise).
        Assert.True(ExitLines.Saved(result.Output).PlayTime >= minimisedSeconds, result.Output);
    }

    [SkippableFact]
    public void A_window_shown_again_draws_again()
    {
        Needs.Linux();
        Needs.Display();
        using var run = CrusherProcess.Start(_data, []);
        using var window = WindowOf(run);
        Thread.Sleep(1500);
        window.Minimise();
        Assert.True(run.WaitForOutput("window minimised", 20), run.Output);
        window.Restore();
        Assert.True(run.WaitForOutput("window shown again", 20), run.Output);
        window.Close();
        Assert.Equal(0, run.WaitForExit(30).ExitCode);
    }

    /// <summary>
    /// The flag escapeCloses says whether the first Escape closes what is shown. If so, two more
    /// keys quit the game and its Escape message is expected. If not, the window is closed and the
    /// message must be absent.
    /// </summary>
    [SkippableTheory]
    [InlineData("UI/LocalizationBoard", true)]
    [InlineData("UI/Main.Money", false)]
    [InlineData("UI/Main.Cars", false)]
    public void Escape_over_a_screen_a_dialog_or_a_list_does_not_quit(string screen, bool escapeCloses)
    {
        Needs.Linux();
        Needs.Display();
        using var run = CrusherProcess.Start(_data, ["--screen", screen]);
        using var window = WindowOf(run);
        // Time for a loaded machine to draw its first frames and take each key in a frame of its own.
        Thread.Sleep(2500);
        window.PressEscape();
        // Leaves time for a wrong quit to reach the output before its absence is checked.
        Thread.Sleep(3000);
        Assert.DoesNotContain("progress saved at exit", run.Output);
        // The board goes back on Escape, and the bare main screen then asks on the next one.
        if (escapeCloses) QuitByKeys(window);
        else window.Close();
        var result = run.WaitForExit(30);
        Assert.Equal(0, result.ExitCode);
        Assert.Equal(escapeCloses, result.Output.Contains("the game was quit (Escape)", StringComparison.Ordinal));
        Assert.Contains("progress saved at exit", result.Output);
    }

    // Escape on the bare main screen asks; Enter says yes.
    private static void QuitByKeys(X11Window window)
    {
        window.PressEscape();
        // The question has to be on screen before Enter arrives, or the key would have nothing to
        // confirm.
        Thread.Sleep(500);
        window.PressEnter();
    }

    private static X11Window WindowOf(CrusherProcess.Running run)
    {
        // The title alone could match another copy of the game, so the process id is part of the
        // search. Callers declare the window after the run, so it is disposed first.
        var window = X11Window.Find("Idle Crusher", run.Id, TimeSpan.FromSeconds(60));
        Assert.NotNull(window);
        return window;
    }
}
