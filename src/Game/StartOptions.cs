using Crusher.Engine.Core;
using Crusher.Framework.Core;

namespace Crusher.Game;

/// <summary>What the command line asks of the game scene, handed to <see cref="MenuScene.Build(Stage, StartOptions)"/> and kept by its stage.</summary>
public sealed record StartOptions
{
    public static readonly StartOptions Default = new();

    /// <summary>
    /// The desktop program's --debug: the developer's money button on the main screen, and the temporary debug
    /// overlay, which raises the levels at start.
    /// </summary>
    public bool Debug { get; init; }

    /// <summary>The desktop program's --server: every outside service on this one server, over the configured addresses.</summary>
    public string? Server { get; init; }

    /// <summary>The wall clock in Unix seconds (the last-active clock and the offline reward); tests set their own.</summary>
    public Func<long> UnixSeconds { get; init; } = static () => TimeUtil.Timestamp;

    /// <summary>The options the stage's scene was built with; the defaults when it was built without any.</summary>
    public static StartOptions Of(Stage stage) => stage.Service<StartOptions>() ?? Default;
}
