namespace Crusher.Engine.Tweening;

/// <summary>
/// The shape of a tween's progress. Every family comes in three forms: In starts slow, Out ends slow,
/// InOut does both. The numbering groups each family's forms (see <see cref="Easing"/>).
/// </summary>
public enum Ease
{
    Linear = 0,
    InQuad = 1, OutQuad = 2, InOutQuad = 3,
    InCubic = 4, OutCubic = 5, InOutCubic = 6,
    InQuart = 7, OutQuart = 8, InOutQuart = 9,
    InQuint = 10, OutQuint = 11, InOutQuint = 12,
    InSine = 13, OutSine = 14, InOutSine = 15,
    InExpo = 16, OutExpo = 17, InOutExpo = 18,
    InCirc = 19, OutCirc = 20, InOutCirc = 21,
    InBack = 22, OutBack = 23, InOutBack = 24,
    InElastic = 25, OutElastic = 26, InOutElastic = 27,
    InBounce = 28, OutBounce = 29, InOutBounce = 30,
}
