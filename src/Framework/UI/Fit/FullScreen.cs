using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.UI;

namespace Crusher.Framework.UI.Fit;

/// <summary>
/// Stretches its panel over the safe area, extended out to the game area's edge on the sides whose flag is
/// set (a background that runs under the notch). Without a safe-area panel it covers the game area.
/// </summary>
public sealed class FullScreen : SceneComponent
{
    public bool ExtendToTop;
    public bool ExtendToBottom;
    public bool ExtendToLeft;
    public bool ExtendToRight;

    private Vector2 _lastParentSize;
    private Vector2 _lastArea = new(-1f);

    protected override void OnEnable() => Layout();

    protected override void OnLate()
    {
        var parent = Object.Parent?.GetComponent<UIRect>();
        var area = ScreenFit.Ins.GameArea;
        if (parent is null || area is null) return;
        if (parent.Size == _lastParentSize && area.Size == _lastArea) return;
        Layout();
    }

    public void Layout()
    {
        var fit = ScreenFit.Ins;
        var parentObject = Object.Parent;
        if (fit?.GameArea is not { } area || parentObject?.GetComponent<UIRect>() is not { } parent) return;
        _lastParentSize = parent.Size;
        _lastArea = area.Size;

        var areaRect = area.Rect;
        var lo = areaRect.Min;
        var hi = areaRect.Max;
        var safeLo = lo;
        var safeHi = hi;
        if (fit.SafeArea is { } safe)
        {
            var size = safe.Size * safe.Object.LocalScale;
            var centre = safe.Object.LocalPosition;
            safeLo = centre - size * 0.5f;
            safeHi = centre + size * 0.5f;
        }
        if (!ExtendToLeft) lo.X = safeLo.X;
        if (!ExtendToBottom) lo.Y = safeLo.Y;
        if (!ExtendToRight) hi.X = safeHi.X;
        if (!ExtendToTop) hi.Y = safeHi.Y;

        // From the game area's space to the parent's, through the world.
        var a = parentObject.InverseTransformPoint(area.Object.TransformPoint(lo));
        var b = parentObject.InverseTransformPoint(area.Object.TransformPoint(hi));
        var rect = GetComponent<UIRect>() ?? Object.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = Vector2.Abs(b - a);
        rect.AnchoredPosition = (a + b) * 0.5f - parent.Rect.Center;
    }
}
