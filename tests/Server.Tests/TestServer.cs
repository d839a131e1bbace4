namespace Crusher.Server.Tests;

/// <summary>A reference server on a free loopback port and the test database, in a folder of its own removed afterwards.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    private readonly string _dir;

    private TestServer(string dir, ReferenceServer server)
    {
        _dir = dir;
        Server = server;
    }

    public ReferenceServer Server { get; }

    public string BaseUrl => Server.BaseUrl;

    public static async Task<TestServer> StartAsync()
    {
        string dir = Directory.CreateTempSubdirectory("crusher-srv-").FullName;
        var server = await ReferenceServer.StartAsync(new ServerOptions { Port = 0, DataDirectory = dir, PayKey = "k" }.OnTestDatabase());
        return new TestServer(dir, server);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
