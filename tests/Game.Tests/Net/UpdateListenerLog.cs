using Crusher.Framework.Update;

namespace Crusher.Game.Tests.Net;

/// <summary>Writes down every listener call as one line; optionally starts the download when patches are found.</summary>
internal sealed class UpdateListenerLog(UpdateManager manager, bool downloadWhenFound = true) : IUpdateListener
{
    public List<string> Calls { get; } = [];

    public bool Has(string prefix) => Calls.Exists(c => c.StartsWith(prefix, StringComparison.Ordinal));

    public bool Ended => Has("Pass") || Has("Error") || Has("DownloadFail") || Has("MainUpdate") || (Has("FindPatch") && !downloadWhenFound);

    public void OnPassUpdate() => Calls.Add("Pass");
    public void OnFindMainUpdate(string info) => Calls.Add("MainUpdate " + info);

    public void OnFindPatchUpdate(string? info, float size)
    {
        Calls.Add($"FindPatch {info} {size:0.##}");
        if (downloadWhenFound) manager.GotoPatchUpdate();
    }

    public void OnPatchDownloadProgress(string patchName, float currentProgress, int currentPatch, int totalPatch)
    {
        // Only the ends of each file, so the list does not depend on how many frames a transfer takes.
        if (currentProgress >= 1f) Calls.Add($"Progress {patchName} {currentPatch}/{totalPatch}");
    }

    public void OnPatchDownloadFail(string error) => Calls.Add("DownloadFail " + error);
    public void OnPatchDownloadFinish() => Calls.Add("Finish");
    public void OnVerifyStart() => Calls.Add("VerifyStart");
    public void OnVerifyFail() => Calls.Add("VerifyFail");
    public void OnVerifySuccess() => Calls.Add("VerifySuccess");
    public void OnError(string error) => Calls.Add("Error " + error);
}
