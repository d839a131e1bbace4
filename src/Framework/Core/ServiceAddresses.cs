using Crusher.Engine.Core;

namespace Crusher.Framework.Core;

/// <summary>
/// Where the outside services are reached, and the game's identifier at the game center: deployment settings.
/// The defaults point at the reference server on this machine, so a development build talks to a server
/// started with "dotnet run --project src/Server"; with none running, requests fail fast and nothing waits.
/// </summary>
public sealed record ServiceAddresses
{
    public const string DefaultBaseUrl = "http://127.0.0.1:5280";
    public const string DefaultAppId = "idle-crusher";

    /// <summary>The game center (its "/api", the update check and the feedback page hang below it).</summary>
    public string GameCenter { get; init; } = DefaultBaseUrl;

    /// <summary>The publisher's account service.</summary>
    public string Accounts { get; init; } = DefaultBaseUrl;

    /// <summary>The publisher's open platform, which serves the house ads.</summary>
    public string HouseAds { get; init; } = DefaultBaseUrl;

    /// <summary>The application's identifier at the game center.</summary>
    public string GameCenterAppId { get; init; } = DefaultAppId;

    /// <summary>The installed full-package version the update service is asked about.</summary>
    public int VersionCode { get; init; } = 1;

    private static readonly ServiceAddresses Defaults = new();

    /// <summary>
    /// The settings in force on the current stage (the defaults until set); the command line or the client
    /// configuration sets them at start.
    /// </summary>
    public static ServiceAddresses Current
    {
        get => Stage.CurrentOrNull?.Service<ServiceAddresses>() ?? Defaults;
        set => Stage.Current.SetService(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Every service on one server (the reference server, or a test's).</summary>
    public static ServiceAddresses ForServer(string baseUrl)
    {
        string trimmed = baseUrl.TrimEnd('/');
        return Current with { GameCenter = trimmed, Accounts = trimmed, HouseAds = trimmed };
    }
}
