/*
 * Runs the game in a process of its own through CrusherProcess and judges it from outside, by exit
 * code and by what it wrote to output and error. Code 0 stands for a finished run, 2 for an option
 * or screen name it refuses, 3 for a window it cannot open. The screenshot test also reads back
 * the PNG that the process wrote, which its finally block then deletes.
 */
using Crusher.Engine.Hosting;

namespace Crusher.Desktop.Tests;

public class ProgramTests
{
    [Fact]
    public void Headless_run_finishes_its_frames_and_exits_cleanly()
    {
        var result = CrusherProcess.Run(["--headless", "--frames", "120"]);
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("after 120 frames", result.Output);
    }

    [Fact]
    public void Without_a_display_the_window_refuses_with_advice_instead_of_crashing()
    {
        // No --headless here, so the run has to go for a window; both variables are mapped to null
        // because X11 and Wayland each have their own.
        var result = CrusherProcess.Run(["--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(3, result.ExitCode);
        Assert.Contains("xvfb-run -a", result.Error);
        Assert.Contains("--headless", result.Error);
    }

    [Fact]
    public void A_screen_opens_in_its_language_and_an_unknown_one_is_refused()
    {
        var result = CrusherProcess.Run(["--headless", "--frames", "30", "--screen", "UI/LocalizationBoard", "--lang", "zh"]);
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("设置语言:zh", result.Output);
        Assert.Contains("ScreenFit: ", result.Output);
        Assert.DoesNotContain("[error]", WithoutUnreachableServices(result.Output + result.Error));

        // In the window the scene is built beside the opening window, and the refusal closes it again.
        foreach (string[] mode in new[] { ["--headless"], Array.Empty<string>() })
        {
            // The name is looked up under UI/: "Nowhere" is reported back as "UI/Nowhere".
            var unknown = CrusherProcess.Run([.. mode, "--frames", "5", "--screen", "Nowhere"]);
            Assert.True(unknown.ExitCode == 2, $"exit {unknown.ExitCode}: {unknown.Error}");
            Assert.Contains("no screen \"UI/Nowhere\"", unknown.Error);
            Assert.DoesNotContain("progress saved at exit", unknown.Output);
        }
    }

    // No server runs here: the game center's failed reports, the failed update check and the house-ad fetch are logged as errors
    // by design, and say nothing about the screen.
    private static string WithoutUnreachableServices(string log) => string.Join('\n', log.Split('\n').Where(line =>
        !line.StartsWith("[error] [ZelkGameCenter] Report failed: ", StringComparison.Ordinal) &&
        !line.StartsWith("[error] 热更新出错: ", StringComparison.Ordinal) &&
        !line.StartsWith("[error] [NuvoAds] Request failed: ", StringComparison.Ordinal)));

    [Fact]
    public void Bad_option_exits_with_usage()
    {
        var result = CrusherProcess.Run(["--no-such-thing"]);
        Assert.Equal(2, result.ExitCode);
        // An unknown screen exits with 2 as well; the usage text is what marks this refusal as one
        // of the option.
        Assert.Contains("Usage: crusher", result.Error);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screenshot_writes_the_requested_frame_as_a_png_when_a_display_exists(bool demo)
    {
        // The Guid gives each case its own file, so a PNG left by another run cannot pass for this
        // one's.
        string path = Path.Combine(Path.GetTempPath(), $"crusher-shot-{Guid.NewGuid():N}.png");
        try
        {
            string[] args = ["--screenshot", path, "--frames", "30"];
            var result = CrusherProcess.Run(demo ? ["--demo", .. args] : args);
            if (!DisplayCheck.CanOpenWindow(out _))
            {
                // No display here: the refusal is checked, and the test says it was skipped for want of one.
                Assert.Equal(3, result.ExitCode);
                // The skip has to end the test here: a run that exited with 3 would fail the check
                // for 0 below.
                Needs.Display();
            }
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error} {result.Output}");
            var png = PngFile.Read(path);
            Assert.Equal(540, png.Width);
            Assert.Equal(960, png.Height);
            Assert.True(png.DistinctByteValues() > 16, "the screenshot is a blank frame");
        }
        finally
        {
            // File.Delete does not throw when the file is missing, as it may be after a refused
            // run.
            File.Delete(path);
        }
    }
}
