using System.Numerics;

namespace Crusher.Engine.Core;

public sealed partial class SceneObject
{
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;

    private bool _worldDirty = true;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private float _worldRotation;
    private Vector2 _worldScale = Vector2.One;

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkWorldDirty(); }
    }

    /// <summary>Degrees about the depth axis, counter-clockwise positive.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkWorldDirty(); }
    }

    /// <summary>Per-axis scale; a negative axis mirrors the subtree.</summary>
    public Vector2 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkWorldDirty(); }
    }

    public Vector2 Position
    {
        get { UpdateWorld(); return _world.Translation; }
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            Matrix3x2.Invert(_parent.WorldMatrix, out var inverse);
            LocalPosition = Vector2.Transform(value, inverse);
        }
    }

    /// <summary>World rotation in degrees. Under a mirrored parent a local turn runs the other way.</summary>
    public float Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            if (_parent is null) { LocalRotation = value; return; }
            LocalRotation = (value - _parent.Rotation) * _parent.MirrorSign;
        }
    }

    /// <summary>The product of the scales along the parent chain (exact while no rotated parent scales unevenly).</summary>
    public Vector2 LossyScale
    {
        get { UpdateWorld(); return _worldScale; }
    }

    public Matrix3x2 WorldMatrix
    {
        get { UpdateWorld(); return _world; }
    }

    /// <summary>-1 when an odd number of axes along the chain is mirrored, else 1.</summary>
    public float MirrorSign => LossyScale.X * LossyScale.Y < 0f ? -1f : 1f;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inverse);
        return Vector2.Transform(world, inverse);
    }

    public void SetLocalPose(Vector2 position, float rotation)
    {
        _localPosition = position;
        _localRotation = rotation;
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        // A dirty object always has dirty descendants, so the walk can stop there.
        if (_worldDirty) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix3x2.CreateScale(_localScale)
                    * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            var parentWorld = _parent.WorldMatrix;
            _world = local * parentWorld;
            _worldRotation = _parent._worldRotation + _parent.MirrorSign * _localRotation;
            _worldScale = _parent._worldScale * _localScale;
        }
        _worldDirty = false;
    }
}
