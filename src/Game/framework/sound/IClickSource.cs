namespace Crusher.Game.Framework.Sound;

/// <summary>Something on the same object that reports clicks (a button).</summary>
public interface IClickSource
{
    event Action Clicked;
}
