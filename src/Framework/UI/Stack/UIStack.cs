using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.UI;

namespace Crusher.Framework.UI.Stack;

/// <summary>
/// A stack of pages, each a stack of groups of layers. Cover opens a new page and hides the one below;
/// Overlay opens a group (a dialog) on the current page; Back closes the top group and uncovers what lies
/// below. Every layer's stack receivers hear each change. Layers come from, and go back to, the pool.
/// </summary>
public class UIStack : UIPool
{
    /// <summary>Puts each group's layers in a container object named "Group", stretched over the stack.</summary>
    public bool CreateGroupObject;

    /// <summary>Gives each layer its own canvas, sorted by its place on the top page.</summary>
    public bool CreateCanvasPerObject;

    /// <summary>Sorting order step between two layers with their own canvas.</summary>
    public int CanvasSortOffset;

    /// <summary>The canvas the stack draws in, taken at creation.</summary>
    public Canvas? ThisCanvas;

    public Stack<UIPage> Pages { get; } = new();

    /// <summary>The group on top of the current page, if any.</summary>
    public UIGroup? TopGroup => Pages.Count > 0 ? Pages.Peek().Top : null;

    protected override void OnCreate() => ThisCanvas = Object.GetComponentInParent<Canvas>();

    /// <summary>Opens a new page holding one group of these templates. destroyBefore has no effect.</summary>
    public UIGroup Cover(IReadOnlyList<Template> templates, bool destroyBefore = false, params object?[] args)
    {
        var group = BuildGroup(templates);
        if (Pages.Count > 0)
        {
            var shown = Pages.Peek();
            foreach (var g in shown.Groups) Send(g, Pause, true);
            SetPageActive(shown, false);
        }
        var page = new UIPage();
        page.Groups.Add(group);
        Pages.Push(page);
        UpdateCanvasOrder();
        SendShow(group, args);
        return group;
    }

    /// <summary>Opens a group of these templates on top of the current page.</summary>
    public UIGroup Overlay(IReadOnlyList<Template> templates, params object?[] args)
    {
        var group = BuildGroup(templates);
        if (Pages.Count == 0) Pages.Push(new UIPage());
        var page = Pages.Peek();
        if (page.Top is { } below) Send(below, Pause, false);
        page.Groups.Add(group);
        UpdateCanvasOrder();
        SendShow(group, args);
        return group;
    }

    /// <summary>Closes the top group; when its page empties, uncovers the page below.</summary>
    public void Back(bool destroy = false)
    {
        if (Pages.Count == 0)
        {
            Log.Error("没有任何界面可以回退");
            return;
        }
        var page = Pages.Peek();
        if (page.Top is { } top)
        {
            page.Groups.RemoveAt(page.Groups.Count - 1);
            Close(top, destroy);
        }
        if (page.Top is { } next)
        {
            Send(next, Resume, false);
            UpdateCanvasOrder();
            return;
        }
        Pages.Pop();
        if (Pages.Count == 0) return;
        Uncover(Pages.Peek());
        UpdateCanvasOrder();
    }

    /// <summary>Closes groups until <paramref name="group"/> is on top; a group not on the stack empties it.</summary>
    public void BackTo(UIGroup group, bool destroy = false)
    {
        if (Pages.Count == 0)
        {
            Log.Error("fail");
            return;
        }
        if (TopGroup == group)
        {
            UpdateCanvasOrder();
            return;
        }
        bool pagesRemoved = false;
        while (Pages.Count > 0)
        {
            var page = Pages.Peek();
            if (page.Top == group) break;
            if (page.Top is { } top)
            {
                page.Groups.RemoveAt(page.Groups.Count - 1);
                Close(top, destroy);
            }
            if (page.Groups.Count == 0)
            {
                Pages.Pop();
                pagesRemoved = true;
            }
        }
        if (Pages.Count == 0) return;
        // Uncovering shows the whole page, not only the group reached: the groups below it belong on screen too.
        if (pagesRemoved) Uncover(Pages.Peek());
        else Send(group, Resume, false);
        UpdateCanvasOrder();
    }

    /// <summary>With a canvas per layer: the active layers of the top page get orders stack order + offset × i.</summary>
    public void UpdateCanvasOrder()
    {
        if (!CreateCanvasPerObject || Pages.Count == 0) return;
        int baseOrder = ThisCanvas?.SortingOrder ?? 0;
        int sortingLayer = ThisCanvas?.SortingLayer ?? 0;
        int i = 0;
        foreach (var group in Pages.Peek().Groups)
        {
            foreach (var item in group.Items)
            {
                if (!item.Instance.ActiveSelf || item.InstanceCanvas is not { } canvas) continue;
                canvas.OverrideSorting = true;
                canvas.SortingLayer = sortingLayer;
                canvas.SortingOrder = baseOrder + CanvasSortOffset * i;
                i++;
            }
        }
    }

    private UIGroup BuildGroup(IReadOnlyList<Template> templates)
    {
        SceneObject? container = null;
        if (CreateGroupObject)
        {
            container = new SceneObject("Group", Object);
            var rect = container.AddComponent<UIRect>();
            rect.Stretch();
            rect.Pivot = new Vector2(0.5f);
        }
        var group = new UIGroup(this, container);
        var parent = container ?? Object;
        foreach (var template in templates)
        {
            var instance = Spawn(template);
            if (instance.Parent != parent) instance.SetParent(parent, keepWorldPose: false);
            Canvas? canvas = null;
            if (CreateCanvasPerObject) canvas = instance.GetComponent<Canvas>() ?? instance.AddComponent<Canvas>();
            var receivers = new List<IUIStackBehaviour>();
            for (int i = 0; i < instance.ComponentCount; i++)
                if (instance.GetComponentAt(i) is IUIStackBehaviour r) receivers.Add(r);
            group.Items.Add(new UIItem(template, instance, canvas, receivers));
        }
        return group;
    }

    private void Close(UIGroup group, bool destroy)
    {
        foreach (var item in group.Items)
            foreach (var r in item.UiStackBehaviours) UIEvents.Guard(Stage, r, static x => ((IUIStackBehaviour)x).OnUIClose());
        foreach (var item in group.Items) Despawn(item.Instance, destroy);
        group.gameObject?.Destroy();
    }

    private void Uncover(UIPage page)
    {
        SetPageActive(page, true);
        foreach (var g in page.Groups) Send(g, Resume, true);
    }

    private static void SetPageActive(UIPage page, bool active)
    {
        foreach (var g in page.Groups)
            foreach (var item in g.Items) item.Instance.SetActive(active);
    }

    private void SendShow(UIGroup group, object?[] args)
    {
        foreach (var item in group.Items)
        {
            foreach (var r in item.UiStackBehaviours)
            {
                UIEvents.Guard(Stage, r, x => ((IUIStackBehaviour)x).OnUIShow(args));
                UIEvents.ShowArgs(Stage, r, args);
            }
        }
    }

    private static readonly Action<IUIStackBehaviour, bool> Pause = static (r, cover) => r.OnUIPause(cover);
    private static readonly Action<IUIStackBehaviour, bool> Resume = static (r, fromCover) => r.OnUIResume(fromCover);

    private void Send(UIGroup group, Action<IUIStackBehaviour, bool> call, bool flag)
    {
        foreach (var item in group.Items)
            foreach (var r in item.UiStackBehaviours) UIEvents.Guard(Stage, r, x => call((IUIStackBehaviour)x, flag));
    }
}
