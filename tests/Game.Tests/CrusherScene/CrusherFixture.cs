using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Input;
using Crusher.Engine.Physics;
using Crusher.Engine.Storage;
using Crusher.Engine.Rendering;
using Crusher.Framework.Prefs;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Factories;

namespace Crusher.Game.Tests.CrusherScene;

/// <summary>The real game scene over an in-memory save, run headless at 60 frames per second.</summary>
internal sealed class CrusherFixture : IDisposable
{
    /// <param name="store">The save to start on (a restart passes the previous run's); a new empty one by default.</param>
    /// <param name="options">The start options (an injected clock, for one); the defaults when none.</param>
    public CrusherFixture(bool finishTutorial = true, IPreferences? store = null, StartOptions? options = null)
    {
        Stage = new Stage { RethrowCallbackErrors = true };
        PrefsAES.Store = store ?? new MemoryPreferences();
        if (finishTutorial)
        {
            PrefsAES.SetBool("finish_tutorial", true);
            PrefsAES.SetBool("finish_tutorial2", true);
        }
        Input = new ScriptedInput(540, 960);
        Stage.GetSystem<InputSystem>().Source = Input;
        Stage.LoadScene(MenuScene.Name, MenuScene.Builder(options ?? StartOptions.Default));
        Host = new HeadlessHost(Stage);
        Host.RunFrames(1);
    }

    public Stage Stage { get; }
    public HeadlessHost Host { get; }
    public ScriptedInput Input { get; }
    public DataController Data => DataController.Ins;
    public GameController Game => GameController.Ins;
    public PhysicsWorld World => Stage.GetSystem<PhysicsWorld>();
    public Crusher.Engine.Audio.NullAudioBackend Audio => (Crusher.Engine.Audio.NullAudioBackend)Stage.GetSystem<Crusher.Engine.Audio.AudioSystem>().Backend;

    public List<string> SfxPlays() =>
        Audio.Plays.Where(p => p.Source == Crusher.Framework.Sound.AudioManager.Ins.SfxPlayer.Source).Select(p => p.Clip.Name).ToList();

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>A vehicle floating where it is put: no gravity, so only the machine moves it.</summary>
    public Block Float(int kind, Vector2 at)
    {
        var block = Spawn(kind, at);
        block.GetComponent<Body>()!.GravityScale = 0f;
        return block;
    }

    public void Seconds(double seconds) => Host.RunFor(seconds);

    /// <summary>A vehicle of the kind taken from the pool and put at a point, as a factory would make it.</summary>
    public Block Spawn(int kind, Vector2 at)
    {
        var factory = Factorys.Ins.GetFactory(kind);
        var block = ObjectPool.Instance.Alloc(factory.ProPre, at, factory.Object).GetComponent<Block>()!;
        block.Clear();
        block.Level = 1;
        return block;
    }

    /// <summary>A tap at a world point through the gesture input.</summary>
    public void Tap(Vector2 world)
    {
        var screen = Stage.GetSystem<RenderSystem>().MainCamera!.WorldToScreen(world);
        Input.Down(screen);
        Frames(1);
        Input.Up(screen);
        Frames(1);
    }

    public void Dispose()
    {
        Stage.LoadScene("empty");
        Stage.Frame(1f / 60f);
    }
}
