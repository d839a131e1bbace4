using Crusher.Engine.Core;

namespace Crusher.Engine.Tests.Core;

/// <summary>A component that writes every callback it receives into a shared journal.</summary>
public class Recorder : SceneComponent
{
    public List<string> Journal { get; set; } = [];
    public string Tag { get; set; } = "";
    public Action<Recorder>? OnFrameAction { get; set; }
    public Action<Recorder>? OnCreateAction { get; set; }

    /// <summary>Fixed steps interleave with frames; most tests leave them out of the journal.</summary>
    public bool RecordFixedSteps { get; set; }

    private void Note(string what) => Journal.Add(Tag.Length == 0 ? what : $"{Tag}.{what}");

    protected override void OnCreate() { Note("create"); OnCreateAction?.Invoke(this); }
    protected override void OnEnable() => Note("enable");
    protected override void OnStart() => Note("start");
    protected override void OnFixedStep() { if (RecordFixedSteps) Note("fixed"); }
    protected override void OnFrame() { Note("frame"); OnFrameAction?.Invoke(this); }
    protected override void OnLate() => Note("late");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
}

/// <summary>Overrides only the frame callback.</summary>
public sealed class FrameCounter : SceneComponent
{
    public int Frames { get; private set; }
    protected override void OnFrame() => Frames++;
}

public static class TestStage
{
    public static Stage Create() => new() { RethrowCallbackErrors = true };
    public const float Frame = 1f / 60f;
}
