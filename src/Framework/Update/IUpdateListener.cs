/*
 * UpdateManager calls these as a check or a download proceeds; a finished download starts another
 * check, so one run can pass through several of them in turn.
 */
namespace Crusher.Framework.Update;

/// <summary>Receives the results of update checks and patch downloads.</summary>
public interface IUpdateListener
{
    void OnPassUpdate();
    void OnFindMainUpdate(string info);
    void OnFindPatchUpdate(string? info, float size);
    void OnPatchDownloadProgress(string patchName, float currentProgress, int currentPatch, int totalPatch);
    void OnPatchDownloadFail(string error);
    void OnPatchDownloadFinish();
    void OnVerifyStart();
    void OnVerifyFail();
    void OnVerifySuccess();
    void OnError(string error);
}
