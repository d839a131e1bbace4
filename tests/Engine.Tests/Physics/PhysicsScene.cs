/*
 * Gives physics tests a stage with its physics world, short ways to make boxes, circles and
 * floors, and a component that logs callbacks as text. A test creates a PhysicsScene, adds shapes,
 * calls Steps to advance time, then reads positions or a ContactLog. Shapes are active when
 * returned, so components added afterwards join a live object.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;

namespace Crusher.Engine.Tests.Physics;

/// <summary>Builds small physics scenes on a test stage and runs their fixed steps.</summary>
public sealed class PhysicsScene
{
    public PhysicsScene()
    {
        Stage = new Stage { RethrowCallbackErrors = true };
        World = Stage.GetSystem<PhysicsWorld>();
    }

    public Stage Stage { get; }
    public PhysicsWorld World { get; }

    /// <summary>Frames of exactly one fixed step each.</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Stage.Frame(Clock.FixedStep);
    }

    public SceneObject Box(string name, Vector2 position, Vector2 size, BodyKind? kind = BodyKind.Dynamic, bool trigger = false, int layer = 0, SceneObject? parent = null)
    {
        // Starts inactive so that layer, position, body and collider are all set before SetActive
        // brings them into the world together.
        var obj = new SceneObject(Stage, name, parent, active: false) { Layer = layer };
        obj.Position = position;
        // A null kind adds no Body, leaving a bare collider, as the trigger areas in the tests
        // use.
        if (kind is { } k) obj.Add(new Body { Kind = k });
        obj.Add(new BoxCollider { Size = size, IsTrigger = trigger });
        obj.SetActive(true);
        return obj;
    }

    public SceneObject Circle(string name, Vector2 position, float radius, BodyKind? kind = BodyKind.Dynamic, int layer = 0)
    {
        var obj = new SceneObject(Stage, name, active: false) { Layer = layer };
        obj.Position = position;
        if (kind is { } k) obj.Add(new Body { Kind = k });
        obj.Add(new CircleCollider { Radius = radius });
        obj.SetActive(true);
        return obj;
    }

    /// <summary>
    /// The y given is the walking surface: the centre lies half the one-unit thickness below it, so
    /// y 0 gives a slab from -1 to 0. Logs show it as "floor".
    /// </summary>
    public SceneObject Floor(float y = 0f, float width = 20f) => Box("floor", new Vector2(0f, y - 0.5f), new Vector2(width, 1f), BodyKind.Static);
}

/// <summary>Writes every contact and overlap callback it receives as "kind:other".</summary>
public sealed class ContactLog : SceneComponent, IContactHandler, ITriggerHandler
{
    public List<string> Lines { get; } = [];
    /// <summary>
    /// Turn off when comparing Lines exactly, since an overlap that lasts repeats its line; Stays
    /// goes on counting either way.
    /// </summary>
    public bool RecordStays { get; set; } = true;
    public int Stays { get; private set; }

    public void OnContactBegin(in ContactEvent contact) => Lines.Add("begin:" + contact.Other.Name);
    public void OnContactEnd(in ContactEvent contact) => Lines.Add("end:" + contact.Other.Name);
    public void OnTriggerBegin(in ContactEvent overlap) => Lines.Add("enter:" + overlap.Other.Name);

    public void OnTriggerStay(in ContactEvent overlap)
    {
        Stays++;
        if (RecordStays) Lines.Add("stay:" + overlap.Other.Name);
    }

    public void OnTriggerEnd(in ContactEvent overlap) => Lines.Add("exit:" + overlap.Other.Name);

    /// <summary>The lines with runs of the same line folded to "line xN".</summary>
    public List<string> Folded()
    {
        var folded = new List<string>();
        int i = 0;
        while (i < Lines.Count)
        {
            // j moves to the first line that differs from line i, at least one place on, so the
            // loop ends. For example enter:a, stay:a, stay:a becomes enter:a, stay:a x2. An empty
            // log gives an empty list.
            int j = i;
            while (j < Lines.Count && Lines[j] == Lines[i]) j++;
            folded.Add(j - i == 1 ? Lines[i] : $"{Lines[i]} x{j - i}");
            i = j;
        }
        return folded;
    }
}
