namespace Crusher.Game.Services;

/// <summary>The daily reminders, handed to the host when the game goes to the background and removed when it comes back.</summary>
public sealed class NotificationModule : BaseModule
{
    private readonly Func<DateTime> _now;

    public NotificationModule() : this(() => DateTime.Now) { }

    public NotificationModule(Func<DateTime> now) => _now = now;

    public List<NotificationInfo> RepeatDayMessage { get; } = [];

    private static NativeModule? Native => Client.Ins.Native;

    public void Init(Action cb)
    {
        Clean();
        cb();
    }

    public void Ready() { }
    public void Destroy() { }

    public void Clean() => Native?.CleanNotification();

    public void Schedule(string title, string message, NotificationTime time, bool isRepeatDay) =>
        Native?.LocalNotification(title, message, time.ToTimeMillis(_now()), isRepeatDay);

    public void Send(NotificationInfo info) => Schedule(info.Title, info.Message, info.Time, false);

    /// <summary>Adds the record unless that very record is already listed (equal contents are a second reminder).</summary>
    public void AddRepeat(NotificationInfo info)
    {
        if (!RepeatDayMessage.Exists(x => ReferenceEquals(x, info))) RepeatDayMessage.Add(info);
    }

    public void Register()
    {
        foreach (var info in RepeatDayMessage) Schedule(info.Title, info.Message, info.Time, true);
    }
}
