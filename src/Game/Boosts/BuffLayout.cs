/*
 * Assembles the buff button from stacked parts, back to front: the flash ring, the radial meter,
 * then the face with its chevrons and caption. BuffButton is added last and handed the ring and
 * the meter, which it animates from taps and from the boost rate. The returned object goes to
 * RightWallLayout, which positions it.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using static Crusher.Game.Boosts.BoostParts;
using Crusher.Framework.UI.Effects;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Boosts;

/// <summary>The buff button over the right inner wall: a green face with two chevrons inside its charge ring.</summary>
internal static class BuffLayout
{
    public static SceneObject Button(SceneObject root)
    {
        // Placed over the right inner wall by RightWallLayout; the whole ring takes the tap.
        const float size = RightWallLayout.ButtonSize;
        // The chevrons' measures are written for a button 240 units wide, and k scales them to the
        // real size.
        float k = size / 240f;
        var obj = UIFactory.Element(root, "BuffButton", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-size / 2f, 400f), new Vector2(size));
        var ringObj = UIFactory.Centered(obj, "Ring", Vector2.Zero, new Vector2(size + 20f));
        // A radius of 0.49 of the width makes the square all but a circle. The ring reaches 10
        // units beyond the button on each side and starts transparent, the state BuffButton
        // returns it to after a tap's flash.
        var ring = Image(ringObj, Rgba.White.WithAlpha(0f), (size + 20f) * 0.49f);
        var meterObj = UIFactory.Centered(obj, "Meter", Vector2.Zero, new Vector2(size));
        var meter = meterObj.AddComponent<UIImage>();
        meter.Sprite = RingSprite.Build(0.82f);
        meter.Color = Leaf;
        meter.RadialFill = true;
        meter.FillAmount = 0f;
        // The face covers 80% of the width, so the meter has to accept the pointer for the outer
        // tenth on either side to count as the button.
        meter.RaycastTarget = true;
        var face = UIFactory.Centered(obj, "Face", Vector2.Zero, new Vector2(size * 0.8f));
        var faceImage = Image(face, Palette.Buy, size * 0.4f);
        faceImage.OutlineWidth = 4f;
        faceImage.RaycastTarget = true;
        // Two chevrons: faster.
        for (int i = 0; i < 2; i++)
        {
            foreach (float side in (float[])[-1f, 1f])
            {
                // Two bars make one chevron, centred 17 units above and below y = 24 and turned 45
                // degrees in opposite senses. A 56-unit bar at 45 degrees spans about 19.8 units
                // up and down from its centre, more than 17, so the two overlap at the point. The
                // second chevron repeats the first 40 units to the right.
                var bar = UIFactory.Centered(face, "Chevron", new Vector2(-30f + i * 40f, side * 17f + 24f) * k, new Vector2(56f, 18f) * k);
                bar.LocalRotation = -side * 45f;
                Image(bar, Rgba.White, 8f * k).OutlineWidth = 0f;
            }
        }
        var label = UIFactory.Label(face, "Text", "", Palette.MinFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(size, 34f), LString.buff);
        label.OutlineWidth = 3f;

        var button = obj.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        obj.AddComponent<UIButtonScale>();
        var buff = obj.AddComponent<BuffButton>();
        // BuffButton.OnClick uses the ring without a null check, so it must be set before a tap
        // can arrive; the meter is optional there.
        buff.ring = ring;
        buff.meter = meter;
        button.OnClick.AddListener(buff.OnClick);
        return obj;
    }
}
