using Crusher.Engine.Core;

namespace Crusher.Game.Screens;

/// <summary>
/// Whether the main screen shows bare: no dialog, list or layer over it and no tutorial step guiding. Offers and
/// hints with a finger wait for it, and their time runs only while it holds, so none runs out unseen. Without a
/// main screen (the machine on its own) the screen counts as clear.
/// </summary>
public sealed class ClearScreen : StageSystem
{
    private Main? _main;
    private long _frame = -1;
    private bool _clear = true;

    /// <summary>The main screen the game shows; set by it when it is made.</summary>
    public void Watch(Main main) => _main = main;

    /// <summary>Worked out once a frame, when first asked.</summary>
    public bool IsClear
    {
        get
        {
            long frame = Stage.Clock.FrameCount;
            if (frame == _frame) return _clear;
            _frame = frame;
            _clear = _main is not { IsDestroyed: false } main
                || (MainBackKey.IsOnTop(main) && !MainBackKey.AnythingOpen(main) && main.tutorial is not { IsGuiding: true });
            return _clear;
        }
    }

    public static bool For(Stage stage) => stage.GetSystem<ClearScreen>().IsClear;
}
