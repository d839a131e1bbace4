/*
 * Parses the command line and runs the mode it selects, returning the process exit code. Usage,
 * the balance report and the save commands return before any game session is built. Both play
 * modes hand a local function to the session's Play: RunHeadless steps the stage without a window,
 * RunInWindow drives it through the window host.
 */
using Crusher.Desktop;
using Crusher.Desktop.Autoplay;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Input;
using Crusher.Engine.Rendering;
using Crusher.Engine.Storage;
using Crusher.Game.Simulation.Data.Balance;

var options = CommandLine.Parse(args, out string error);
if (options is null)
{
    Console.Error.WriteLine($"crusher: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.Balance)
{
    Console.Write(BalanceSimulator.Run(BalanceFile.Read()).ToText());
    return 0;
}

// SaveCommands and the opening of the save for play read UserDataPaths.Root, so the override has
// to come first.
UserDataPaths.Override(options.DataDirectory);
if (options.ExportSavePath is not null) return SaveCommands.Export(options.ExportSavePath);
if (options.ImportSavePath is not null) return SaveCommands.Import(options.ImportSavePath);

if (options.Headless)
{
    using var game = GameSession.Build(options, out int refused);
    return game is null ? refused : game.Play(() => RunHeadless(game, options));
}

// Only this thread may make the window, and making it takes about as long as opening the save and building the
// scene: a worker does those meanwhile, and hands the stage over before the first frame.
var build = GameSessionWorker.Start(options);
// With Frames at 10, a plain run gets MaxFrames 10; with a screenshot path, 10 is only the
// ScreenshotFrame and MaxFrames stays 0.
using var window = new WindowHost(new WindowHostOptions
{
    Width = options.Size?.Width ?? 540,
    Height = options.Size?.Height ?? 960,
    MinWidth = Crusher.Framework.UI.Theme.Palette.ReadableWindow.Width,
    MinHeight = Crusher.Framework.UI.Theme.Palette.ReadableWindow.Height,
    ScreenshotPath = options.ScreenshotPath,
    ScreenshotFrame = options.Frames ?? 1,
    MaxFrames = options.ScreenshotPath is null ? options.Frames ?? 0 : 0,
});
int opened = window.Open();
// The worker is joined before the window's result is checked, so a session it built is still
// disposed when the window failed. Disposal runs in reverse: audio, session, window. If both
// failed, the session's code is returned.
using var built = build.Wait(out int notBuilt);
using var audio = build.Sound;
if (built is null) return notBuilt;
if (opened != 0) return opened;
return built.Play(() => RunInWindow(built, window));

static int RunHeadless(GameSession game, CommandLine options)
{
    var (stage, bot) = (game.Stage, game.Bot);
    if (options.Size is { } headlessSize)
    {
        stage.GetSystem<RenderSystem>().SetScreenSize(headlessSize.Width, headlessSize.Height);
        // The bot's input must have the same dimensions as the render system.
        if (bot is not null) (bot.Input.Width, bot.Input.Height) = headlessSize;
    }
    if (bot is not null) stage.GetSystem<InputSystem>().Source = new BotInput(bot.Input);
    int frames = options.Frames ?? 600;
    // The count can fall short of the request when the game quits early; the exit code is 0 either
    // way.
    int ran = new HeadlessHost(stage).RunFrames(frames);
    string how = game.Lifetime.QuitReason is { } reason ? $"stopped by {reason}" : "finished";
    Log.Info($"headless run {how} after {ran} frames ({stage.Clock.Time:0.00} s of game time)");
    return 0;
}

static int RunInWindow(GameSession game, WindowHost window)
{
    var (stage, bot) = (game.Stage, game.Bot);
    window.WindowOpened += () =>
    {
        var input = new RaylibInputSource();
        // With a bot, BotInput takes the window's input as well, unlike in a headless run.
        stage.GetSystem<InputSystem>().Source = bot is null ? input : new BotInput(bot.Input, input);
    };
    window.WindowClosing += () => Log.Info($"input: {stage.GetSystem<InputSystem>().Presses} presses and {stage.GetSystem<InputSystem>().Releases} releases");
    int code = window.Run(stage, new StageRenderer());
    if (game.Lifetime.QuitReason is { } quit) Log.Info($"the game was quit ({quit})");
    return code;
}
