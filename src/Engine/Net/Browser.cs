using System.Diagnostics;
using Crusher.Engine.Core;

namespace Crusher.Engine.Net;

/// <summary>Opens web pages in the system browser. Only http and https addresses are opened, never a command or a file.</summary>
public static class Browser
{
    private sealed record PageOpener(Action<Uri> Open);

    /// <summary>What opens a page for the current stage: the system browser unless the stage was given another (a test records the address instead).</summary>
    public static Action<Uri> Opener
    {
        get => Stage.CurrentOrNull?.Service<PageOpener>()?.Open ?? OpenWithSystem;
        set => Stage.Current.SetService(new PageOpener(value ?? throw new ArgumentNullException(nameof(value))));
    }

    /// <summary>Opens the address; false (and nothing opened) when it is not an absolute http or https address.</summary>
    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"not opened in the browser (not a web address): {url}");
            return false;
        }
        Opener(uri);
        return true;
    }

    private static void OpenWithSystem(Uri uri)
    {
        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { uri.AbsoluteUri } };
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"the browser could not be opened for {uri}: {e.Message}");
        }
    }
}
