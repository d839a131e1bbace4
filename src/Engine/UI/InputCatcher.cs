namespace Crusher.Engine.UI;

/// <summary>An invisible graphic that catches the pointer over its rectangle (a modal background, a tap anywhere).</summary>
public sealed class InputCatcher : UIGraphic
{
    protected internal override void Draw(in UIDrawContext context) { }
}
