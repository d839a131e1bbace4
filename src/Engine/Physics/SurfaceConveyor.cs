namespace Crusher.Engine.Physics;

/// <summary>
/// Makes the solid colliders on its object a moving belt: what touches them is carried along their surface
/// at <see cref="Speed"/> units per second, clockwise round the shape for a positive speed (rightwards across its top).
/// </summary>
public sealed class SurfaceConveyor : Core.SceneComponent
{
    public float Speed { get; set; }

    protected override void OnEnable() => Bind(this);
    protected override void OnDisable() => Bind(null);

    private void Bind(SurfaceConveyor? conveyor)
    {
        for (int i = 0; i < Object.ComponentCount; i++)
            if (Object.GetComponentAt(i) is Collider c) c.Conveyor = conveyor;
    }

    /// <summary>The belt speed at a collider, 0 when it has no live conveyor.</summary>
    internal static float SpeedOf(Collider collider) => collider.Conveyor is { IsActiveAndEnabled: true } c ? c.Speed : 0f;
}
