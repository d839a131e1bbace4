using Crusher.Engine.Core;
using Crusher.Engine.Tweening;

namespace Crusher.Engine.UI;

/// <summary>
/// Multiplies the opacity of everything under its object; can make the subtree ignore the pointer
/// (<see cref="BlocksRaycasts"/> off: the pointer passes through to what lies below) or refuse interaction.
/// </summary>
public sealed class OpacityGroup : SceneComponent, IAlphaTarget
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = Math.Clamp(value, 0f, 1f);
            Object?.Stage.MarkStructureChanged();
        }
    }

    /// <summary>Off: buttons, toggles and fields under it cannot be used (they still catch the pointer).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Off: nothing under it is hit by the pointer.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            _blocksRaycasts = value;
            Object?.Stage.MarkStructureChanged();
        }
    }

    private bool _blocksRaycasts = true;

    public SceneObject Owner => Object;

    /// <summary>False when an enabled group on the object or above it refuses interaction.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            for (int i = 0; i < o.ComponentCount; i++)
                if (o.GetComponentAt(i) is OpacityGroup { Interactable: false, IsActiveAndEnabled: true }) return false;
        }
        return true;
    }
}
