using Crusher.Engine.Core;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Screens;

/// <summary>A developer's button that adds a huge sum; only built with --debug.</summary>
public sealed class GMTool : SceneComponent
{
    public void OnClick() => DataController.Ins.Money.Value += 1.0e36;
}
