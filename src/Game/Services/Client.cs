using Crusher.Engine.Core;
using Crusher.Framework.Core;

namespace Crusher.Game.Services;

/// <summary>
/// The client hub: the client configuration and the seven service modules, brought up one after the other.
/// Every screen reaches the services through <see cref="InsOrNull"/>; there is none until a hub installs itself, and
/// until then the screens offer no videos and their events are dropped. The modules, which live only inside a hub,
/// reach it through <see cref="Ins"/>.
/// </summary>
public class Client
{
    public const string OBJECT_NAME = "Client";

    /// <summary>The hub of the stage running on this thread; throws when there is none.</summary>
    public static Client Ins => Stage.Current.Service<Client>() ?? throw MissingService.Of(typeof(Client));

    /// <summary>
    /// The hub or null. A scene without a platform host has no hub, and a hub is torn down and started again
    /// on restart and cloud load, so the screens' videos and events go through this and mean "none" when absent.
    /// </summary>
    public static Client? InsOrNull => Stage.CurrentOrNull?.Service<Client>();

    /// <summary>True when a hub exists and has finished starting its modules.</summary>
    public static bool IsInited => InsOrNull is { Inited: true };

    public bool Inited { get; private set; }
    public List<BaseModule> modList { get; } = [];
    public ClientConfig Config { get; private set; } = new();

    public NativeModule? Native { get; private set; }
    public EventModule? Event { get; private set; }
    public AdsModule? AdsModule { get; private set; }
    public AnalytcsModule? AnalytcsModule { get; private set; }
    public LoginModule? Login { get; private set; }
    public IAPModule? IAP { get; private set; }
    public NotificationModule? Notification { get; private set; }

    /// <summary>The rewarded videos as the screens see them.</summary>
    public virtual IAds Ads => AdsModule ?? throw new InvalidOperationException("the ads module has not been added yet");

    /// <summary>The analytics events as the screens see them.</summary>
    public virtual IAnalytics Analytcs => AnalytcsModule ?? throw new InvalidOperationException("the analytics module has not been added yet");

    private Stage? _stage;
    private SceneObject? _holder;

    /// <summary>Creates the hub of the current stage: its object survives scene loads, and the configuration is read first.</summary>
    public static Client Create()
    {
        var hub = new Client();
        var stage = Stage.Current;
        hub._holder = new SceneObject(stage, OBJECT_NAME);
        hub._holder.KeepAcrossSceneLoads();
        hub._holder.AddComponent<ClientHolder>().Hub = hub;
        hub.Config = ClientConfig.Load(stage);
        hub.Install();
        return hub;
    }

    /// <summary>Adds the modules in their fixed order, starts each when the one before it is ready, then readies them all.</summary>
    public void Init(Action? cb)
    {
        Log.Info("客户端开始初始化");
        Native = AddModule(new NativeModule());
        Event = AddModule(new EventModule());
        AdsModule = AddModule(new AdsModule());
        AnalytcsModule = AddModule(new AnalytcsModule());
        Login = AddModule(new LoginModule());
        IAP = AddModule(new IAPModule());
        Notification = AddModule(new NotificationModule());
        AsyncExt.ForEachAsync(modList, (module, next) => module.Init(next), () =>
        {
            foreach (var module in modList) module.Ready();
            Log.Info("客户端初始化结束");
            cb?.Invoke();
            Inited = true;
        });
    }

    private T AddModule<T>(T module) where T : BaseModule
    {
        modList.Add(module);
        return module;
    }

    /// <summary>Going to the background ends the analytics session and schedules the reminders; coming back undoes both.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!Inited) return;
        if (paused)
        {
            AnalytcsModule?.OnEnd();
            Notification?.Register();
        }
        else
        {
            AnalytcsModule?.OnStart();
            Notification?.Clean();
        }
    }

    /// <summary>
    /// Tears down the scene and this hub, then loads the game scene again, which starts a new hub. The web
    /// requests, game center, updater and resources live outside the scene and keep their state.
    /// </summary>
    public void RestartGame()
    {
        var stage = _stage ?? Stage.Current;
        Destroy();
        stage.LoadScene(MenuScene.Name, MenuScene.Builder(StartOptions.Of(stage)));
    }

    /// <summary>Destroys the hub's object, which destroys the modules.</summary>
    public void Destroy()
    {
        if (_holder is { IsDestroyed: false } holder) holder.Destroy();
        else Teardown();
    }

    internal void Teardown()
    {
        foreach (var module in modList) module.Destroy();
        Config.Detach();
        Uninstall();
    }

    /// <summary>Makes this the hub the current stage's game talks to.</summary>
    protected void Install()
    {
        _stage = Stage.Current;
        _stage.SetService<Client>(this);
    }

    /// <summary>Removes this hub if it is its stage's current one.</summary>
    protected void Uninstall()
    {
        if (_stage is not null && ReferenceEquals(_stage.Service<Client>(), this)) _stage.SetService<Client>(null);
    }

    /// <summary>Whether a rewarded video can be offered now: a hub exists and it has a video ready.</summary>
    public static bool IsVideoReady() => InsOrNull is { } hub && hub.Ads.IsVideoReady("");

    /// <summary>The scene object that carries the hub; destroying it destroys the modules.</summary>
    private sealed class ClientHolder : SceneComponent
    {
        public Client? Hub;

        protected override void OnDestroy() => Hub?.Teardown();
    }
}
