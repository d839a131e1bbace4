/*
 * Checks how the user data directory is chosen from the platform, XDG_DATA_HOME and the home or
 * roaming folder, and that an override can be set and cleared.
 */
using Crusher.Engine.Storage;

namespace Crusher.Engine.Tests.Storage;

public class UserDataPathsTests
{
    /// <summary>
    /// An empty or relative XDG value counts as unset, and Windows ignores the variable.
    /// </summary>
    public static TheoryData<bool, string?, string> Roots => new()
    {
        { false, "/data/xdg", "/data/xdg/idle-crusher" },
        { false, null, "/home/ann/.local/share/idle-crusher" },
        { false, "", "/home/ann/.local/share/idle-crusher" },
        { false, "relative/dir", "/home/ann/.local/share/idle-crusher" },
        { true, "/data/xdg", "/roaming/idle-crusher" },
    };

    [Theory]
    [MemberData(nameof(Roots))]
    public void The_data_directory_follows_the_platform_rules(bool windows, string? xdgDataHome, string expected)
    {
        // The lookup is passed in, so the real environment plays no part.
        string root = UserDataPaths.DefaultRoot(windows, name => name == "XDG_DATA_HOME" ? xdgDataHome : null, "/home/ann", "/roaming");

        Assert.Equal(expected, root.Replace('\\', '/'));
    }

    [Fact]
    public void An_override_replaces_the_default_until_cleared()
    {
        string normal = UserDataPaths.Root;
        // The override is static state; without the finally a failed assertion would leave it set
        // for other tests.
        try
        {
            UserDataPaths.Override("some/where");
            Assert.Equal(Path.GetFullPath("some/where"), UserDataPaths.Root);
        }
        finally
        {
            UserDataPaths.Override(null);
        }
        Assert.Equal(normal, UserDataPaths.Root);
    }
}
