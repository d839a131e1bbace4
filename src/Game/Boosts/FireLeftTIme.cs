/*
 * Polls the fire clock each frame and formats it into a stack buffer, touching the label only when
 * the whole second, taken modulo 60, differs from the last one written.
 */
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Game.Simulation;

namespace Crusher.Game.Boosts;

/// <summary>The fire button's seconds label, rewritten only when the second changes.</summary>
public sealed class FireLeftTIme : SceneComponent
{
    public FireModel fireModel = null!;

    private UILabel _text = null!;
    /// <summary>
    /// -1 matches no second from 0 to 59, so the first frame writes.
    /// </summary>
    private int _shown = -1;

    protected override void OnCreate() => _text = Object.GetComponent<UILabel>()!;

    protected override void OnFrame()
    {
        float left = fireModel.leftTime.Value;
        int second = (int)left % 60;
        if (second == _shown) return;
        _shown = second;
        Span<char> text = stackalloc char[GameController.MaxTimeLength];
        _text.SetText(text[..GameController.TimeFormat3(left, text)]);
    }
}
