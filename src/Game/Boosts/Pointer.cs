/*
 * Turns a gauge needle with one tween at a time: setting Level starts a 0.2 s turn, whose
 * completion starts an endless tremble. Each new tween first stops the one held in _shakeTweener,
 * so two never fight over the rotation.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Tweening;

namespace Crusher.Game.Boosts;

/// <summary>The super gauge's needle: turns to its level's angle, then trembles ±3° around it.</summary>
public sealed class Pointer : SceneComponent
{
    public const float TurnSeconds = 0.2f;
    public const float TrembleDegrees = 3f;
    public const float TrembleSeconds = 0.1f;

    public static readonly IReadOnlyDictionary<int, float> levelAngleMap = new Dictionary<int, float>
    {
        [1] = 75.57f,
        [2] = 36.17f,
        [3] = 0f,
        [4] = -36.17f,
        [5] = -75.57f,
    };

    private SceneObject _rect = null!;
    private Tween? _shakeTweener;
    private int _level = 1;
    private Action _shake = null!;

    protected override void OnCreate()
    {
        _rect = Object;
        _shake = Shake;
    }

    protected override void OnStart() => Shake();

    protected override void OnDisable()
    {
        // The tremble loops without end, so it has to be stopped explicitly.
        _shakeTweener?.Stop();
        _shakeTweener = null;
    }

    public int Level
    {
        get => _level;
        set
        {
            _level = value;
            _shakeTweener?.Stop();
            _shakeTweener = _rect.RotateLocalTo(Angle, TurnSeconds).WhenComplete(_shake);
        }
    }

    /// <summary>
    /// The level must be 1 to 5; another value makes this lookup throw.
    /// </summary>
    public float Angle => levelAngleMap[_level];

    public void Shake()
    {
        _shakeTweener?.Stop();
        // Starting at the low end lets the back-and-forth loop cover both sides: level 2 swings
        // between 33.17 and 39.17.
        _rect.LocalRotation = Angle - TrembleDegrees;
        _shakeTweener = _rect.RotateLocalTo(Angle + TrembleDegrees, TrembleSeconds).WithLoops(-1, LoopStyle.BackAndForth);
    }
}
