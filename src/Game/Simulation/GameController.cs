/*
 * Joins the saved upgrade levels to the running machine. OnCreate resets a game whose tutorial is
 * unfinished, and OnStart pushes the starting values into the machines and subscribes to later
 * changes. OnFrame then calls UpdateSpeed, which overwrites the factory, gear, hammer and drop
 * speeds from the current levels, the boost rate and the ceilings. Tooth count, gear radius,
 * hammer height and factory levels are instead pushed when their own level changes. SetFull just
 * stores flags for UpdateSpeed to read, while FlyIn runs as a coroutine on Timer, spread over
 * several frames.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;
using Crusher.Engine.Rendering;
using Crusher.Engine.Tweening;
using Crusher.Framework.Core;
using Crusher.Framework.Sound;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Economy;
using Crusher.Game.Simulation.Factories;
using Crusher.Game.Simulation.Machines;

namespace Crusher.Game.Simulation;

/// <summary>
/// Drives the crusher: turns the saved levels into machine settings, recomputes the boosted speeds every
/// frame, applies the full-area stops and the belts, counts play time, and flies coins and gems in.
/// </summary>
public partial class GameController : Singleton<GameController>
{
    public const int FlyItems = 6;

    public Hammers hammers = null!;
    public Wheels wheels = null!;
    public Factorys factorys = null!;
    public SceneObject? hammerWarning;
    public SceneObject[] madeWarning = [];
    public SceneObject startPos = null!;
    public SceneObject endPos = null!;
    public SceneObject gemEndPos = null!;
    public SceneObject parent = null!;
    public Template moneyPre = null!;
    public Template gemPre = null!;
    public SurfaceConveyor leftWheelsConveyor = null!;
    public SurfaceConveyor rightWheelsConveyor = null!;
    public SparkBurst? moneyFX;

    public bool IsOpenFire;
    /// <summary>
    /// Gear speed after boost and ceiling, written by UpdateSpeed; the belt speed is derived from
    /// it and OffsetUV scrolls by it.
    /// </summary>
    public float ActualGearSpeed;

    private ConfigController _config = null!;
    private DataController _data = null!;
    private bool _isStopMade;
    private bool _isStopHammer;
    private float _buffButtonRate;
    private readonly Random _random = new();

    public bool IsStopMade => _isStopMade;
    public bool IsStopHammer => _isStopHammer;

    /// <summary>The effective hammer speed and fall strength of the last frame (the machines' own values are write-only).</summary>
    public float ActualHammerSpeed { get; private set; }
    public float ActualMadeSpeed { get; private set; }
    public float ActualDropSpeed { get; private set; }

    /// <summary>The left belt's speed of the last frame; the right belt runs at its negative.</summary>
    public float BeltSpeed { get; private set; }

    public float BuffButtonRate
    {
        // IsOpenFire masks the stored rate without erasing it: a value set meanwhile is kept and
        // counts again once the flag is false.
        get => IsOpenFire ? 1f : _buffButtonRate;
        set => _buffButtonRate = value;
    }

    /// <summary>
    /// These getters look the saved level up on each read, so they need no refresh after an
    /// upgrade; the level must have an entry in its map.
    /// </summary>
    public float CurrentBaseMadeSpeed => _config.LevelMadeSpeedDataMap[_data.MadeSpeedLevel.Value].Value;
    public int CurrentBaseGearCount => _config.LevelGearCountDataMap[_data.GearCountLevel.Value].Value;
    public float CurrentBaseGearSpeed => _config.LevelGearSpeedDataMap[_data.GearSpeedLevel.Value].Value;
    public float CurrentBaseGearRadius => _config.LevelGearRadiusDataMap[_data.GearRadiusLevel.Value].Value;
    public float CurrentBaseHammerSpeed => _config.LevelHammerSpeedDataMap[_data.HammerSpeedLevel.Value].Value;
    public float CurrentBaseHammerHeight => _config.LevelHammerHeightDataMap[_data.HammerHeightLevel.Value].Value;
    public float CurrentBaseDropSpeed => _config.LevelDropSpeedDataMap[_data.DropSpeedLevel.Value].Value;

    /// <summary>
    /// Worked out anew on each read from the saved car levels and the made-speed level; the boost
    /// rate and the stop flags are not passed in.
    /// </summary>
    public double MadeRate => Rate();
    public double BaseRate => Rate();

    protected override void OnCreate()
    {
        base.OnCreate();
        _config = ConfigController.Ins;
        _data = DataController.Ins;
        // Happens before OnStart subscribes to Money, so setting 200 here sets off no coins or
        // cash sound from this class.
        if (!_data.FinishTutorial.Value)
        {
            _data.Car1Level.Value = 0;
            _data.Money.Value = 200;
            _data.MoneyPool.Value = 0;
        }
    }

    protected override void OnStart()
    {
        _data.Money.OnValueChange += (oldValue, newValue) =>
        {
            // Spending also raises this event, so a drop in money leaves here without coins, sound
            // or sparks.
            if (!(newValue > oldValue)) return;
            ShowMoney();
            AudioManager.Ins.SfxPlayer.Play("Audio/cash");
            moneyFX?.Emit(moneyFX.Object.Position, 24);
        };
        _data.Gem.OnValueChange += (oldValue, newValue) =>
        {
            if (oldValue < newValue) ShowGem();
        };
        UpdateLevel();
        factorys.Speed = CurrentBaseMadeSpeed;
        wheels.ToothCount = CurrentBaseGearCount;
        wheels.Speed = CurrentBaseGearSpeed;
        wheels.Radius = CurrentBaseGearRadius;
        hammers.Speed = CurrentBaseHammerSpeed;
        hammers.Height = CurrentBaseHammerHeight;
        Stage.GetSystem<PhysicsWorld>().Gravity = new Vector2(0f, -CurrentBaseDropSpeed);
        // Speed levels get no handler because UpdateSpeed reads them every frame. Setting the
        // tooth count destroys and rebuilds the teeth, so it is tied to a change instead.
        _data.GearCountLevel.OnValueChange += (_, _) => wheels.ToothCount = CurrentBaseGearCount;
        _data.GearRadiusLevel.OnValueChange += (_, _) => wheels.Radius = CurrentBaseGearRadius;
        _data.HammerHeightLevel.OnValueChange += (_, _) => hammers.Height = CurrentBaseHammerHeight;
        for (int k = 1; k <= DataController.CarKinds; k++)
        {
            // Declared inside the loop so that each handler captures the factory of its own kind;
            // kinds count from 1 to CarKinds inclusive.
            var factory = factorys.GetFactory(k);
            _data.GetCarLevelByIndex(k).OnValueChange += (_, newValue) => factory.Level = newValue;
        }
    }

    protected override void OnFrame()
    {
        UpdateSpeed();
        _data.AddOnlineTime(Clock.Delta);
    }

    /// <summary>
    /// Stores the state alone; speeds and warning signs follow at the next UpdateSpeed, and the
    /// stop lasts until the same area is reported not full.
    /// </summary>
    public void SetFull(bool isHammer, bool isFull)
    {
        if (isHammer) _isStopHammer = isFull;
        else _isStopMade = isFull;
    }

    public void UpdateLevel()
    {
        for (int k = 1; k <= DataController.CarKinds; k++) factorys.GetFactory(k).Level = _data.GetCarLevelByIndex(k).Value;
    }

    public void UpdateSpeed()
    {
        // The rate maps linearly to a factor: 0 gives 1, 0.5 gives 2.5 and 1 gives 4.
        float r = IsOpenFire ? 1f : _buffButtonRate;
        float b = r * 3f + 1f;
        var limits = _config.MaxSpeedLimitMap;

        ActualMadeSpeed = Boost(CurrentBaseMadeSpeed, b, limits[ComponentType.MadeSpeed]);
        factorys.Speed = ActualMadeSpeed;
        ActualGearSpeed = Boost(CurrentBaseGearSpeed, b, limits[ComponentType.GearSpeed]);
        wheels.Speed = ActualGearSpeed;
        ActualHammerSpeed = Boost(CurrentBaseHammerSpeed, b, limits[ComponentType.HammerSpeed]);
        hammers.Speed = ActualHammerSpeed;
        ActualDropSpeed = Boost(CurrentBaseDropSpeed, b, limits[ComponentType.DropSpeed]);
        Stage.GetSystem<PhysicsWorld>().Gravity = new Vector2(0f, -ActualDropSpeed);

        // Must come after the boosted speeds are assigned, or they would overwrite the zeros. The
        // Actual values keep the unstopped speed, and the gears go on turning.
        if (_isStopMade) factorys.Speed = 0f;
        if (_isStopHammer) hammers.Speed = 0f;
        for (int i = 0; i < madeWarning.Length; i++) madeWarning[i].SetActive(_isStopMade);
        hammerWarning?.SetActive(_isStopHammer);

        // Places the gear speed between its level-1 value (t = 0, belt 5) and its ceiling (t = 1,
        // belt 100); halfway gives 52.5. The two ends must differ, since their difference is the
        // divisor.
        float g1 = _config.LevelGearSpeedDataMap[1].Value;
        float limit = limits[ComponentType.GearSpeed];
        float t = (ActualGearSpeed - g1) / (limit - g1);
        BeltSpeed = t * 100f + (1f - t) * 5f;
        leftWheelsConveyor.Speed = BeltSpeed;
        rightWheelsConveyor.Speed = -BeltSpeed;
    }

    /// <summary>
    /// Taking the larger value means a factor below 1 cannot slow a positive speed. With a value of
    /// 10, a factor of 4 and a ceiling of 30, the product 40 is cut to 30.
    /// </summary>
    private static float Boost(float value, float b, float ceiling) => Math.Clamp(Math.Max(value, value * b), 0f, ceiling);

    private double Rate() => Earnings.MadeRate(_config.Tables, new SavedCarLevels(_data), _data.MadeSpeedLevel.Value);

    public void ShowMoney() => Timer.Ins.StartRoutine(FlyIn(moneyPre, endPos));

    public void ShowGem() => Timer.Ins.StartRoutine(FlyIn(gemPre, gemEndPos));

    /// <summary>
    /// Launches one item at once and the others 0.1 s apart, so the sixth starts about 0.5 s in.
    /// Each call has its own routine: two quick rises in money fly twelve coins.
    /// </summary>
    private IEnumerator<Wait> FlyIn(Template template, SceneObject end)
    {
        for (int i = 0; i < FlyItems; i++)
        {
            if (i > 0) yield return Wait.Seconds(0.1f);
            var item = template.Instantiate(startPos.Position, parent);
            item.Rotation = 0f;
            item.SetActive(true);
            var target = item.Position + new Vector2(Uniform(), Uniform());
            // Fixed at launch, so the item heads for where the end object was then, even if that
            // object moves during the hop. The item destroys itself on arrival.
            var remembered = end.Position;
            item.JumpTo(target, 1f, 2, 0.4f).WhenComplete(() =>
                item.MoveTo(remembered, 0.4f).WithDelay(0.1f).WhenComplete(item.Destroy));
        }
    }

    private float Uniform() => (float)(_random.NextDouble() * 2.0 - 1.0);
}
