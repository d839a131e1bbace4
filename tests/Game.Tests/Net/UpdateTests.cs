/*
 * Checks the patch download from the service's offer to the files on disk. A test fills a patch
 * folder through MakePatchOf or by hand, starts a NetStage that serves it, and calls Check, which
 * runs Init and CheckUpdate and then frames until the listener has seen an end. The listener's
 * list of calls is the main evidence, because it shows the order of the steps; the downloads
 * folder and the local index show what was kept. Version names the full package, while the patch
 * level is a separate number that starts at 0 and rises with each patch built.
 */
using System.Text.Json.Nodes;
using Crusher.Engine.Net;
using Crusher.Framework.GameCenter;
using Crusher.Framework.Json;
using Crusher.Framework.Prefs;
using Crusher.Framework.Update;
using Crusher.Server;

namespace Crusher.Game.Tests.Net;

public sealed class UpdateTests : IDisposable
{
    private const int Version = 5;
    private readonly string _work = Directory.CreateTempSubdirectory("crusher-patch-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    private string PatchDir => Path.Combine(_work, "patches");

    /// <summary>
    /// The patch takes its name from the file without the extension: Notes.json is offered and
    /// installed as Notes.
    /// </summary>
    private string Changed(string name, string text)
    {
        string file = Path.Combine(_work, "src", name);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    // Files the game reads none of: these tests are about the transport, not what a table holds.
    private JsonObject MakePatchOf(params string[] files) =>
        MakePatch.Build(new PatchFolder(PatchDir), Version, "two fixes", files, [], []);

    /// <summary>
    /// Init runs on each call, so a second Check in one test starts from the index on disk, much as
    /// a new run of the game would. With download left true the listener itself starts the download
    /// from inside OnFindPatchUpdate.
    /// </summary>
    private static (UpdateManager Manager, UpdateListenerLog Listener) Check(NetStage net, bool download = true)
    {
        var manager = UpdateManager.For(net.Stage);
        var listener = new UpdateListenerLog(manager, download);
        manager.Init(Version);
        manager.CheckUpdate(ZelkGameCenter.CheckUpdateURL, new JObject { ["appId"] = "test-app", ["udid"] = "d" }, listener);
        net.FramesUntil(() => listener.Ended);
        return (manager, listener);
    }

    private static string Downloads(NetStage net) => Path.Combine(net.DataDir, "Update");

    [Fact]
    public async Task Without_an_index_the_level_is_0_and_a_service_without_patches_passes()
    {
        await using var net = await NetStage.StartAsync(PatchDir);
        var manager = UpdateManager.For(net.Stage);
        // -1 means Init has not run yet; 0 means it ran and found no patch installed.
        Assert.Equal(-1, manager.PatchVersionCode);
        manager.Init(Version);
        Assert.Equal(0, manager.PatchVersionCode);

        var (_, listener) = Check(net);
        Assert.Equal(["VerifyStart", "VerifySuccess", "Pass"], listener.Calls);
    }

    [Fact]
    public async Task Patches_download_verify_record_and_pass_and_a_second_check_finds_them_installed()
    {
        MakePatchOf(Changed("Notes.json", """{"changed":1}"""), Changed("Hello.json", """{"hello":"world"}"""));
        await using var net = await NetStage.StartAsync(PatchDir);

        var (manager, listener) = Check(net);

        // The two texts are 13 and 17 bytes long; the size is told in kilobytes with two decimals,
        // so 30 bytes read 0.03.
        Assert.Equal("FindPatch two fixes 0.03", listener.Calls[0]);
        // A file's last progress is told in the frame its answer is handled, after the next step has begun.
        Assert.Equal(["FindPatch two fixes 0.03", "Finish", "VerifyStart", "VerifySuccess", "Pass"], listener.Calls.Where(c => !c.StartsWith("Progress")).ToList());
        // Full progress of one file may be told in more than one frame, hence Distinct.
        Assert.Equal(["Progress Notes 1/2", "Progress Hello 2/2"], listener.Calls.Where(c => c.StartsWith("Progress")).Distinct().ToList());
        Assert.Equal("""{"changed":1}""", File.ReadAllText(Path.Combine(Downloads(net), "Notes")));
        Assert.Equal(1, manager.PatchVersionCode);
        byte[] index = File.ReadAllBytes(manager.IndexFilePath);
        // The index is encrypted on disk: its property names must not be readable in the raw
        // bytes, and the patch name must appear after decryption.
        Assert.DoesNotContain("Patches", System.Text.Encoding.UTF8.GetString(index));
        Assert.Contains("\"Notes\"", System.Text.Encoding.UTF8.GetString(DESUtil.DefaultDecrypt(index)));
        // Files are collected in this folder beside the real one, and none may be left there once
        // they are in place.
        Assert.False(Directory.EnumerateFiles(Downloads(net) + ".partial").Any());

        var (_, again) = Check(net);
        Assert.Equal(["VerifyStart", "VerifySuccess", "Pass"], again.Calls);
    }

    [Fact]
    public async Task An_offer_whose_patches_are_all_installed_walks_nothing_writes_the_index_and_checks_again()
    {
        MakePatchOf(Changed("Notes.json", "{}"));
        await using var net = await NetStage.StartAsync(PatchDir);
        var (manager, _) = Check(net);

        // The files are in place at their versions, but the recorded level is behind the service's.
        manager.LocalIndex.PatchVersion = 0;
        File.WriteAllBytes(manager.IndexFilePath, DESUtil.DefaultEncrypt(System.Text.Encoding.UTF8.GetBytes(manager.LocalIndex.ToJson().ToString())));
        var (_, listener) = Check(net);

        // The missing Progress lines are the proof that nothing was fetched. The size of 0 is not,
        // since the two bytes of Notes would also round to 0.
        Assert.Equal(["FindPatch two fixes 0", "Finish", "VerifyStart", "VerifySuccess", "Pass"], listener.Calls);
        Assert.Equal(1, manager.PatchVersionCode);
    }

    [Fact]
    public async Task A_new_full_package_wipes_the_downloads_and_the_level_starts_at_0()
    {
        MakePatchOf(Changed("Notes.json", "{}"));
        await using var net = await NetStage.StartAsync(PatchDir);
        var (manager, _) = Check(net);
        // This file is in no index, so its removal shows that the whole folder is emptied and not
        // just the recorded patches.
        File.WriteAllText(Path.Combine(Downloads(net), "Stray"), "x");

        manager.Init(Version + 1);

        Assert.Equal(0, manager.PatchVersionCode);
        Assert.Empty(Directory.EnumerateFiles(Downloads(net)));
        Assert.Null(Crusher.Framework.Core.ResManager.For(net.Stage).ReqFile("Notes"));
    }

    [Fact]
    public async Task An_empty_MD5_deletes_the_file_as_one_step_of_full_progress()
    {
        MakePatchOf(Changed("Old.json", "old"), Changed("Notes.json", "{}"));
        // The second build raises the level to 2 and turns Old into a deletion, while Notes stays
        // on offer from the first build.
        MakePatch.Build(new PatchFolder(PatchDir), Version, null, [], [], ["Old"]);
        await using var net = await NetStage.StartAsync(PatchDir);
        Directory.CreateDirectory(Downloads(net));
        // The file is put there by hand with no index beside it, so the deletion must work on a
        // file the client has no record of.
        File.WriteAllText(Path.Combine(Downloads(net), "Old"), "old");

        var (manager, listener) = Check(net);

        Assert.Equal(["Progress Old 1/2", "Progress Notes 2/2"], listener.Calls.Where(c => c.StartsWith("Progress")).Distinct().ToList());
        Assert.Contains("Pass", listener.Calls);
        Assert.False(File.Exists(Path.Combine(Downloads(net), "Old")));
        // The deletion is recorded like an installed patch, as an entry marked NeedDelete.
        Assert.True(manager.LocalIndex.Patches["Old"].NeedDelete);
        Assert.Equal(2, manager.PatchVersionCode);
    }

    [Fact]
    public async Task A_file_whose_MD5_differs_is_never_put_in_place_nor_recorded()
    {
        MakePatchOf(Changed("Notes.json", "{\"good\":1}"));
        // The file is replaced after the index was built, so the index still holds the MD5 of the
        // first text. Both texts are 10 bytes long, so a comparison of sizes would not notice the
        // change.
        File.WriteAllText(new PatchFolder(PatchDir).FilePath("Notes"), "{\"evil\":1}");
        await using var net = await NetStage.StartAsync(PatchDir);

        var (manager, listener) = Check(net);

        Assert.Single(listener.Calls, c => c.StartsWith("DownloadFail patch Notes failed verification: MD5 ", StringComparison.Ordinal));
        Assert.DoesNotContain("Finish", listener.Calls);
        Assert.False(File.Exists(Path.Combine(Downloads(net), "Notes")));
        Assert.Empty(manager.LocalIndex.Patches);
    }

    [Fact]
    public async Task An_installed_file_damaged_later_is_found_by_the_next_check_and_fetched_again()
    {
        MakePatchOf(Changed("Notes.json", "{\"good\":1}"));
        await using var net = await NetStage.StartAsync(PatchDir);
        Check(net);
        // The index still lists Notes at the current level, so only a check of the file's content
        // can find the damage.
        File.WriteAllText(Path.Combine(Downloads(net), "Notes"), "damaged");

        var (_, listener) = Check(net);

        // The check starts with verification, as nothing newer is on offer. The damaged file then
        // comes back as a found patch of 10 bytes, told as 0.01, and after the download a second
        // verification has to succeed before Pass.
        Assert.Equal(["VerifyStart", "FindPatch two fixes 0.01", "VerifyFail", "Finish", "VerifyStart", "VerifySuccess", "Pass"],
            listener.Calls.Where(c => !c.StartsWith("Progress")).ToList());
        Assert.Contains("Progress Notes 1/1", listener.Calls);
        Assert.Equal("{\"good\":1}", File.ReadAllText(Path.Combine(Downloads(net), "Notes")));
    }

    /// <summary>
    /// The names cover parent folders, both kinds of separator, an absolute path, a drive prefix,
    /// names starting with a dot and the empty name. Each must be refused on whatever system the
    /// test runs.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/file")]
    [InlineData("sub\\file")]
    [InlineData("/etc/passwd")]
    [InlineData("C:file")]
    [InlineData("..")]
    [InlineData(".patchIndex")]
    [InlineData("")]
    public async Task A_patch_name_that_is_not_a_plain_file_name_refuses_the_whole_answer(string name)
    {
        Directory.CreateDirectory(PatchDir);
        // Fine is a valid entry beside the bad one. It shows that one bad name rejects the whole
        // offer, so that not even the valid patch is downloaded.
        var patches = new JsonObject
        {
            ["Fine"] = new JsonObject { ["Version"] = 1, ["Size"] = 1, ["MD5"] = "00" },
            [name] = new JsonObject { ["Version"] = 1, ["Size"] = 1, ["MD5"] = "00" },
        };
        new PatchFolder(PatchDir).WriteIndex(new JsonObject { ["Version"] = Version, ["PatchVersion"] = 1, ["Info"] = "x", ["Patches"] = patches });
        await using var net = await NetStage.StartAsync(PatchDir);

        var (manager, listener) = Check(net);

        Assert.Single(listener.Calls);
        Assert.StartsWith("Error the update service named a patch", listener.Calls[0]);
        Assert.Null(manager.NewIndex);
        // The folder need not exist after a refusal; the first half of the condition keeps
        // EnumerateFiles from throwing in that case.
        Assert.False(Directory.Exists(Downloads(net)) && Directory.EnumerateFiles(Downloads(net)).Any());
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { })]
    public async Task A_damaged_or_undecryptable_index_counts_as_missing(byte[] content)
    {
        await using var net = NetStage.WithoutServer();
        var manager = UpdateManager.For(net.Stage);
        Directory.CreateDirectory(Downloads(net));
        File.WriteAllBytes(manager.IndexFilePath, content);
        // A third kind of damage: content that decrypts properly but is not JSON. It waits under
        // another name until the bytes of the theory have been tried.
        File.WriteAllBytes(Path.Combine(Downloads(net), "Other"), DESUtil.DefaultEncrypt("not json"u8.ToArray()));

        manager.Init(Version);
        Assert.Equal(0, manager.PatchVersionCode);
        Assert.Empty(manager.LocalIndex.Patches);

        // Reading Other here also relies on the first Init having left the folder's other files
        // alone when the index was unreadable.
        File.WriteAllBytes(manager.IndexFilePath, File.ReadAllBytes(Path.Combine(Downloads(net), "Other")));
        manager.Init(Version);
        Assert.Equal(0, manager.PatchVersionCode);
    }

    [Fact]
    public async Task A_full_package_offer_reaches_the_listener_and_opens_its_page()
    {
        Directory.CreateDirectory(PatchDir);
        // Version 9 is above the installed 5, so a full package is offered, and the listener hears
        // of that alone.
        File.WriteAllText(Path.Combine(PatchDir, PatchFolder.MainFile), """{"Version":9,"URL":"https://example.org/get","Info":"new build"}""");
        await using var net = await NetStage.StartAsync(PatchDir);
        var opened = new List<Uri>();
        // Replacing the opener catches the address in a list, so the test opens no real browser.
        Browser.Opener = opened.Add;
        var (manager, listener) = Check(net);
        Assert.Equal(["MainUpdate new build"], listener.Calls);
        manager.GoToMainUpdate();
        Assert.Equal("https://example.org/get", Assert.Single(opened).AbsoluteUri);
    }

    [Fact]
    public async Task Check_failures_reach_OnError_with_the_transport_error_or_the_services_message()
    {
        await using var net = await NetStage.StartAsync(PatchDir);
        var manager = UpdateManager.For(net.Stage);
        var listener = new UpdateListenerLog(manager);
        manager.Init(Version);
        // Nothing is expected to listen on port 1, so the request fails in the transport. The
        // wording of that error can differ between systems, so only its start is compared.
        manager.CheckUpdate("http://127.0.0.1:1/api/update/check", null, listener);
        net.FramesUntil(() => listener.Ended);
        Assert.StartsWith("Error ", listener.Calls[0]);

        // The same manager must be able to check again after a failure. A new listener keeps the
        // two lists of calls apart, and this time the service's own message must arrive word for
        // word.
        var bad = new UpdateListenerLog(manager);
        manager.CheckUpdate(net.Server!.BaseUrl + "/api/update/check", new JObject { ["version"] = "five" }, bad);
        net.FramesUntil(() => bad.Ended);
        Assert.Equal(["Error \"version\" must be a whole number from -2147483648 to 2147483647"], bad.Calls);
    }
}
