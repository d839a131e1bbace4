using System.Text.Json.Nodes;
using Crusher.Server;

namespace Crusher.Desktop.Tests;

/// <summary>The built program on two data folders signed in to one account at the reference server in this process.</summary>
public sealed class CloudSaveRunTests : IAsyncLifetime
{
    private readonly string _root = Directory.CreateTempSubdirectory("crusher-cloud-").FullName;
    private ReferenceServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await ReferenceServer.StartAsync(new ServerOptions { Port = 0, DataDirectory = Path.Combine(_root, "server"), PayKey = "k" });
        using var http = new HttpClient();
        var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["username"] = "cloud_player", ["pwd"] = "p@ssw0rd", ["appid"] = "idle-crusher", ["device"] = "d" });
        Assert.Contains("\"code\":0", await (await http.PostAsync(_server.BaseUrl + "/ucenter/user/register_with_username", form)).Content.ReadAsStringAsync());
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A folder signed in once to the account, with the cloud save on and the tutorials done.</summary>
    private string Machine(string name, params (string Key, string Value)[] values)
    {
        string folder = Path.Combine(_root, name);
        SavedGame.Write(folder, [("NuvoPass_Username", "cloud_player"), ("cloud_save_on", "True"), ("finish_tutorial", "True"), ("finish_tutorial2", "True"), .. values]);
        File.WriteAllText(Path.Combine(folder, "secrets.json"), """{"NuvoPass_Password":"p@ssw0rd"}""");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(folder, "secrets.json"), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return folder;
    }

    private (long Version, double Money) Slot()
    {
        using var c = _server.Db.Open();
        using var command = ServerDb.Command(c, "SELECT version, summary FROM cloud_saves");
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), (double)JsonNode.Parse(reader.GetString(1))!["money"]!) : (0, 0);
    }

    /// <summary>Starts the program headless on the folder, waits for the line, then ends it as a signal does.</summary>
    private CrusherProcess.Result RunUntil(string folder, string line)
    {
        using var game = CrusherProcess.Start(folder, ["--headless", "--frames", "100000000", "--server", _server.BaseUrl]);
        bool seen = game.WaitForOutput(line, 120);
        game.Signal(15);
        var result = game.WaitForExit(60);
        Assert.True(seen, $"no \"{line}\" in: {result.Output}{result.Error}");
        Assert.Equal(0, result.ExitCode);
        return result;
    }

    [Fact]
    public void The_save_played_on_one_machine_reaches_the_account_and_a_second_machine_asks_before_it_replaces_anything()
    {
        string a = Machine("A", ("money", "1234567"), ("online_time", "9380"), ("car1level", "12"), ("car2level", "8"));
        string b = Machine("B", ("money", "850"), ("online_time", "95"), ("car1level", "2"));

        RunUntil(a, "[CloudSave] the save is version 1 of the account's");
        var uploaded = Slot();
        Assert.Equal(1234567.0, uploaded.Money);

        // B starts with less play than the account's save: it asks, and without an answer nothing changes on either side.
        RunUntil(b, "the server's has more play time, the player is asked");
        Assert.Equal(850, SavedGame.Read(b).Money);
        Assert.Equal(uploaded, Slot());
    }
}
