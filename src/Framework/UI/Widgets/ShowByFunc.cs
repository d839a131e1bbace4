using System.Reflection;
using Crusher.Engine.Core;

namespace Crusher.Framework.UI.Widgets;

/// <summary>At creation shows or hides its targets (or its own object) by a yes-or-no method of another component.</summary>
public sealed class ShowByFunc : SceneComponent
{
    public SceneComponent? InvokeTarget;
    public string FuncName = "";

    /// <summary>True shows the targets when the method answers true; false shows them when it answers false.</summary>
    public bool Show = true;

    public List<SceneObject> Targets = [];

    protected override void OnCreate()
    {
        if (InvokeTarget is null || string.IsNullOrEmpty(FuncName)) return;
        var type = InvokeTarget.GetType();
        var method = type.GetMethod(FuncName, BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null)
        {
            Log.Error($"ShowByFunc: {type.Name}.{FuncName} not found!");
            return;
        }
        if (method.Invoke(method.IsStatic ? null : InvokeTarget, null) is not bool result)
        {
            Log.Error($"ShowByFunc: {type.Name}.{FuncName} should return bool!");
            return;
        }
        bool visible = Show ? result : !result;
        if (Targets.Count == 0)
        {
            Object.SetActive(visible);
            return;
        }
        foreach (var t in Targets) t.SetActive(visible);
    }
}
