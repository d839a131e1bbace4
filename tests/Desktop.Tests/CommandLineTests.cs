/*
 * Checks both outcomes of CommandLine.Parse without starting the game: a refused argument list
 * gives null and a message through the out parameter, an accepted one gives an options object
 * whose properties are read back.
 */
namespace Crusher.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Some cases mark less obvious limits. An option in the place of a value counts as a missing
    /// value, so "--screenshot --frames 3" does not take "--frames" as the file name. A well-formed
    /// size such as 200x500 can still be refused, language codes are case-sensitive (ZH fails, zh
    /// passes below), and a server address needs its scheme.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--screenshot", "--frames", "3" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--fly" }, "unknown option \"--fly\"")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a directory")]
    [InlineData(new[] { "--import-save", "a", "--export-save", "b" }, "--export-save and --import-save cannot be used together")]
    [InlineData(new[] { "--screen" }, "--screen needs a layer name")]
    [InlineData(new[] { "--lang", "fr" }, "--lang needs one of en, zh, zht, jp, kr")]
    [InlineData(new[] { "--lang", "ZH" }, "--lang needs one of")]
    [InlineData(new[] { "--size", "1920" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "200x500" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "1920x-10" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "x1080" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--autoplay", "--demo" }, "--autoplay plays the game; drop --demo")]
    [InlineData(new[] { "--server" }, "--server needs an http or https address")]
    [InlineData(new[] { "--server", "file:///etc" }, "--server needs an http or https address")]
    [InlineData(new[] { "--server", "127.0.0.1:5280" }, "--server needs an http or https address")]
    public void Bad_arguments_are_refused_with_a_clear_message(string[] args, string message)
    {
        Assert.Null(CommandLine.Parse(args, out string error));
        // Only the start is compared, so a case may give a shortened message, as the ZH one does.
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void Options_are_read()
    {
        // A refusal here would return null, and the test would then fail at the first property
        // read.
        var options = CommandLine.Parse(["--screenshot", "out/shot.png", "--frames", "30"], out _)!;
        // Without --size the property stays null instead of holding a default size.
        Assert.Null(options.Size);
        Assert.Equal((1920, 1080), CommandLine.Parse(["--size", "1920x1080"], out _)!.Size);
        Assert.Equal("out/shot.png", options.ScreenshotPath);
        Assert.Equal(30, options.Frames);
        Assert.False(options.Headless);
        Assert.True(CommandLine.Parse(["--headless"], out _)!.Headless);
        Assert.True(CommandLine.Parse(["--autoplay", "--frames", "5"], out _)!.Autoplay);
        var screen = CommandLine.Parse(["--screen", "UI/MainBoard", "--lang", "zh"], out _)!;
        Assert.Equal("UI/MainBoard", screen.Screen);
        // The code typed as text comes back as the enum value.
        Assert.Equal(Crusher.Framework.Localization.LanguageEnum.zh, screen.Language);
        // The address is kept as typed, with no slash added at the end.
        Assert.Equal("http://10.0.0.2:8080", CommandLine.Parse(["--server", "http://10.0.0.2:8080"], out _)!.Server);
    }
}
