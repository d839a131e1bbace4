/*
 * Checks that a font lookup through an external tool comes back with null and a logged message
 * when the tool does not answer in time, using a sleeping shell script in a temporary folder as
 * the tool.
 */
using System.Diagnostics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering.Text;

namespace Crusher.Engine.Tests.Rendering;

public sealed class FontLookupTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crusher-fc-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_font_tool_that_hangs_is_given_up_after_its_time_out()
    {
        string tool = Path.Combine(_dir, "fc-hang");
        File.WriteAllText(tool, "#!/bin/sh\nsleep 60\n");
        // Without the execute bit the script could not be started, and the time-out would never be
        // reached.
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var log = Log.Capture();
        var clock = Stopwatch.StartNew();
        Assert.Null(FontLocator.Match("sans", tool, 500, out bool timedOut));
        Assert.True(timedOut);
        // Far below the tool's minute: it was not waited for.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"took {clock.Elapsed}");
        Assert.True(log.Contains("gave no answer"));
    }
}
