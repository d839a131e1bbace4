using Crusher.Framework.Core;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Boosts;

/// <summary>
/// Super mode: the income multiplier from 1 to 5. Each video raises it one level and adds the new level's
/// time to the clock; when the clock runs out the level returns to 1. The first use is free after the second tutorial.
/// </summary>
public sealed class SuperModel : Singleton<SuperModel>
{
    public const int MaxLevel = 5;
    public const float TutorialDelay = 10f;

    public ESInt Level = null!;
    public ESFloat LeftTime = null!;
    public ESBool finishTutorial = null!;
    public readonly EventData<bool> AllowShowTutorial = new();

    /// <summary>Seconds added when the level becomes the key; 6 serves the label at level 5.</summary>
    public readonly Dictionary<int, float> LevelTimeMap = new()
    {
        [2] = 1800f,
        [3] = 3600f,
        [4] = 5400f,
        [5] = 7200f,
        [6] = 7200f,
    };

    private bool _offered;
    private float _tutorialWait;
    private Action _offerTutorial = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        Level = new ESInt("super_model_level", 1, true);
        LeftTime = new ESFloat("super_model_left_time", 0, true);
        // It runs down every frame: written every 3 s with the other such values, and at once when granted.
        DataController.Ins.SaveWithFrequentValues(LeftTime);
        finishTutorial = new ESBool("finish_tutorial_supermodel", false, true);
        finishTutorial.OnValueChange += (_, finished) =>
        {
            if (finished) AllowShowTutorial.Value = false;
        };
        _offerTutorial = () => AllowShowTutorial.Value = true;
    }

    protected override void OnFrame()
    {
        if (LeftTime.Value >= 0f) LeftTime.Value = LeftTime.Value - Clock.Delta;
        else
        {
            // The level is written only when it falls: at rest it would otherwise hit the store every other frame.
            if (Level.Value != 1) Level.Value = 1;
            LeftTime.Value = 0f;
        }
        // The free first use comes after its delay of a clear screen: never under a list or a dialog.
        if (OpenTutorialCondition() && !_offered && Screens.ClearScreen.For(Stage))
        {
            _tutorialWait += Clock.Delta;
            if (_tutorialWait >= TutorialDelay)
            {
                _offered = true;
                _offerTutorial();
            }
        }
    }

    /// <summary>One level up (at most 5), and the new level's time added to what is left.</summary>
    public void OpenSuperModel()
    {
        if (Level.Value <= MaxLevel - 1) Level.Value = Level.Value + 1;
        LeftTime.Value = LeftTime.Value + LevelTimeMap[Level.Value];
        LeftTime.Save();
    }

    /// <summary>The free first use is due: not taken yet and the second tutorial finished.</summary>
    public bool OpenTutorialCondition() => !finishTutorial.Value && DataController.Ins.FinishTutorial2.Value;
}
