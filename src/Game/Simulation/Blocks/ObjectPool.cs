using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;

namespace Crusher.Game.Simulation.Blocks;

/// <summary>
/// Recycles instances per template so the steady stream of blocks and texts creates nothing once warm.
/// Each template keeps more instances than it ever had handed out at once, built ahead in idle moments
/// (<see cref="GrowAhead"/>), so a busier moment finds them ready instead of building in the frame that
/// needs them. Returned instances go out first and fresh ones only when none is left, in the order the
/// pool would have built them: a fresh instance comes alive exactly where a new one would have, so the
/// physics sees the same bodies in the same order and the machine plays out as it would without them.
/// There is one per stage.
/// </summary>
public sealed class ObjectPool
{
    /// <summary>A stock grows once fewer than a third of its instances are free (handed out × 1.5 > all).</summary>
    public const float Headroom = 1.5f;

    /// <summary>It grows to twice what is handed out, so growths get rarer as the busiest moments come by.</summary>
    public const float GrowthFactor = 2f;

    private readonly Dictionary<Template, Stock> _stocks = [];
    private readonly Dictionary<SceneObject, Stock> _handedOut = [];
    // Stocks below their wanted count, in the order they fell short, so growth is the same every run.
    private readonly List<Stock> _short = [];

    /// <summary>The pool of the stage running on this thread.</summary>
    public static ObjectPool Instance => Stage.Current.ServiceOrAdd<ObjectPool>();

    /// <summary>Instances made since the stage started; flat once the stream is warm.</summary>
    public long CreatedCount { get; private set; }

    /// <summary>Instances made in the frame that asked for them, because none was ready.</summary>
    public long BuiltOnDemandCount { get; private set; }

    /// <summary>Instances handed out for the first time: each comes alive, and its body joins the physics, only then.</summary>
    public long FirstHandOutCount { get; private set; }

    /// <summary>Instances of the template, free and handed out.</summary>
    public int CountOf(Template template) => _stocks.TryGetValue(template, out var stock) ? stock.Total : 0;

    /// <summary>A free instance of the template, left in the pool; none when all are handed out or none was built.</summary>
    public SceneObject? PeekFree(Template template)
    {
        if (!_stocks.TryGetValue(template, out var stock)) return null;
        if (stock.Returned.Count > 0) return stock.Returned.Peek();
        return stock.Fresh.Count > 0 ? stock.Fresh.Peek() : null;
    }

    /// <summary>Asks for at least this many instances of the template, built under the parent by <see cref="GrowAhead"/>.</summary>
    public void Reserve(Template template, int count, SceneObject? parent)
    {
        var stock = StockOf(template);
        stock.Home ??= parent;
        if (count > stock.Wanted) stock.Wanted = count;
        MarkIfShort(stock);
    }

    /// <summary>Builds up to <paramref name="budget"/> instances that stocks are short of; the number built.</summary>
    public int GrowAhead(int budget)
    {
        int built = 0;
        while (built < budget && _short.Count > 0)
        {
            var stock = _short[0];
            // A template of a scene that was unloaded is gone for good.
            if (stock.Home is { IsDestroyed: true } || stock.Total >= stock.Wanted)
            {
                stock.IsShort = false;
                _short.RemoveAt(0);
                continue;
            }
            stock.Fresh.Enqueue(Build(stock));
            // Room to take every instance back at once, and to record every one handed out, made now too.
            stock.Returned.EnsureCapacity(stock.Total);
            _handedOut.EnsureCapacity((int)CreatedCount);
            built++;
        }
        return built;
    }

    public SceneObject Alloc(Template template, Vector2 position, SceneObject? parent)
    {
        var stock = StockOf(template);
        // Instances of a scene that was unloaded are gone for good.
        DropDestroyed(stock.Returned);
        DropDestroyed(stock.Fresh);
        SceneObject obj;
        if (stock.Returned.Count > 0) obj = stock.Returned.Dequeue();
        else
        {
            if (stock.Fresh.Count > 0) obj = stock.Fresh.Dequeue();
            else
            {
                stock.Home = parent;
                obj = Build(stock);
                BuiltOnDemandCount++;
            }
            FirstHandOutCount++;
        }
        _handedOut[obj] = stock;
        stock.HandedOut++;
        stock.Home = parent;
        if (stock.HandedOut * Headroom > Math.Max(stock.Wanted, stock.Total))
            stock.Wanted = (int)MathF.Ceiling(stock.HandedOut * GrowthFactor);
        MarkIfShort(stock);
        obj.SetParent(parent);
        obj.Position = position;
        obj.Rotation = 0f;
        // A body keeps the speed it had when it was returned; a reused piece must not fly off with it.
        if (obj.GetComponent<Body>() is { } body)
        {
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }
        obj.SetActive(true);
        return obj;
    }

    public void Free(SceneObject obj)
    {
        if (!_handedOut.Remove(obj, out var stock))
        {
            Log.Error("没有记录的物体" + obj.Name);
            return;
        }
        stock.HandedOut--;
        stock.Returned.Enqueue(obj);
        obj.SetActive(false);
    }

    /// <summary>Whether the instance is handed out right now.</summary>
    public bool IsHandedOut(SceneObject obj) => _handedOut.ContainsKey(obj);

    private Stock StockOf(Template template)
    {
        if (!_stocks.TryGetValue(template, out var stock))
        {
            stock = new Stock(template);
            _stocks.Add(template, stock);
        }
        return stock;
    }

    private static void DropDestroyed(Queue<SceneObject> queue)
    {
        while (queue.Count > 0 && queue.Peek().IsDestroyed) queue.Dequeue();
    }

    private SceneObject Build(Stock stock)
    {
        var stage = stock.Home?.Stage ?? Stage.Current;
        CreatedCount++;
        var obj = stock.Template.Instantiate(stage, stock.Home, active: false);
        // Its bodies and shapes too, so the first hand-out builds nothing; they join the physics only then.
        stage.GetSystem<PhysicsWorld>().MakeAhead(obj);
        return obj;
    }

    private void MarkIfShort(Stock stock)
    {
        if (stock.IsShort || stock.Total >= stock.Wanted) return;
        stock.IsShort = true;
        _short.Add(stock);
    }

    private sealed class Stock(Template template)
    {
        public readonly Template Template = template;
        // Handed out before, and never yet: returned ones go out first (see the class).
        public readonly Queue<SceneObject> Returned = new();
        public readonly Queue<SceneObject> Fresh = new();
        public int HandedOut;
        public int Wanted;
        public bool IsShort;
        public SceneObject? Home;

        public int Total => Returned.Count + Fresh.Count + HandedOut;
    }
}
