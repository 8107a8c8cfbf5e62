using System.Numerics;
using Engine.Cameras;
using Engine.Core;

/// <summary>Where a blast's points are given: on the board (converted to the screen) or on the screen.</summary>
public enum EffectSpace
{
    World = 0,
    Screen = 1,
}

/// <summary>A shower of coins flying along curved paths from where currency was earned to its counter.</summary>
public sealed class CurrencyBlast : Component
{
    private sealed class RunState
    {
        public Action<double>? OnReceiveCurrency;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    /// <summary>The coin: how to make one, where coins fly by default, and how fast they tumble (degrees per second).</summary>
    public sealed class CoinTemplate
    {
        public Template? template;
        public Transform? target;
        public Vector2 tumbleRateBounds = new(-360f, 360f);
    }

    /// <summary>One burst in flight; reused so a payout allocates nothing once the pools are warm.</summary>
    private sealed class Flight
    {
        public readonly List<Coin> coins = new();
        public Vector3 from;
        public Vector3 to;
        public double toAdd;
        public float t;
    }

    private struct Coin
    {
        public GameObject obj;
        public Vector3 startHandle;
        public Vector3 endHandle;
        public float tumbleRate;
    }

    public CoinTemplate mainTemplate = new();
    /// <summary>Handle distances, as fractions of the screen height.</summary>
    public float minDist = 0.1f;
    public float maxDist = 0.25f;
    /// <summary>Path progress per second.</summary>
    public float speed = 0.5f;
    /// <summary>The most coin objects one burst shows: a huge reward is a full shower, not millions of objects.</summary>
    public int maxCoins = 30;
    public float screenHeight = 1920f;
    public Transform? parentTransform;
    public Vector3 defaultOrigin;
    public Func<float, float> pathCurve = EaseInOut;

    private readonly Queue<GameObject> bursterPool = new();
    private readonly List<Flight> flights = new();
    private readonly Stack<Flight> idleFlights = new();

    /// <summary>Raised with the amount a burst carried when its coins arrive.</summary>
    public static event Action<double>? OnReceiveCurrency { add => S.OnReceiveCurrency += value; remove => S.OnReceiveCurrency -= value; }

    /// <summary>Coins in flight right now, over all bursts.</summary>
    public int CoinsInFlight
    {
        get
        {
            int n = 0;
            foreach (var f in flights) n += f.coins.Count;
            return n;
        }
    }

    public int PooledCoins => bursterPool.Count;

    protected override void Start()
    {
        // Make the whole shower up front, so the first payout does not build objects mid-game.
        for (int i = bursterPool.Count; i < maxCoins; i++)
        {
            var coin = MakeCoin();
            coin.SetActive(false);
            bursterPool.Enqueue(coin);
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = flights.Count - 1; i >= 0; i--)
        {
            var f = flights[i];
            if (f.t <= 1f)
            {
                float p = pathCurve(f.t);
                for (int k = 0; k < f.coins.Count; k++)
                {
                    var c = f.coins[k];
                    var tr = c.obj.Transform;
                    tr.Position = Bezier(f.from, c.startHandle, c.endHandle, f.to, p);
                    tr.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, c.tumbleRate * dt * MathUtil.Deg2Rad);
                }
                f.t += dt * speed;
                continue;
            }
            Land(f);
            flights.RemoveAt(i);
        }
    }

    /// <summary>A burst from a screen point to the template's target, carrying nothing.</summary>
    public void Burst(Vector3 start, int count) => Burst(start, mainTemplate.target, count, 0, EffectSpace.Screen);

    /// <summary>A few coins from the default origin, carrying their own count.</summary>
    public void QuickBurst()
    {
        int count = GameRandom.Range(5, 8);
        Burst(defaultOrigin, mainTemplate.target, count, count, EffectSpace.Screen);
    }

    public void Burst(Vector3 from, Transform? to, int count, double toAdd, EffectSpace space)
    {
        Vector3 target = to != null ? to.Position : from;
        // Without a camera the scene is all interface, and world and screen are the same reference space.
        if (space == EffectSpace.World && Camera.Main is { } camera) target = camera.WorldToScreenPoint(target) with { Z = 0 };
        count = Math.Clamp(count, 0, Math.Max(0, maxCoins));

        var f = idleFlights.Count > 0 ? idleFlights.Pop() : new Flight();
        f.from = from;
        f.to = target;
        f.toAdd = toAdd;
        f.t = 0;
        for (int k = 0; k < count; k++)
        {
            float angle = k * 360f / count;
            var coin = new Coin
            {
                tumbleRate = GameRandom.Effects.Range(mainTemplate.tumbleRateBounds.X, mainTemplate.tumbleRateBounds.Y),
                startHandle = Handle(from, angle, RandomDistance()),
                endHandle = Handle(target, angle + GameRandom.Effects.Range(20f, 60f), RandomDistance()),
                obj = TakeCoin(),
            };
            coin.obj.Transform.Position = from;
            f.coins.Add(coin);
        }
        flights.Add(f);
    }

    private void Land(Flight f)
    {
        foreach (var c in f.coins)
        {
            c.obj.SetActive(false);
            bursterPool.Enqueue(c.obj);
        }
        f.coins.Clear();
        idleFlights.Push(f);
        if (f.toAdd != 0) S.OnReceiveCurrency?.Invoke(f.toAdd);
    }

    private GameObject TakeCoin()
    {
        while (bursterPool.Count > 0)
        {
            var pooled = bursterPool.Dequeue();
            if (pooled.IsDestroyed) continue;
            pooled.SetActive(true);
            return pooled;
        }
        var made = MakeCoin();
        made.SetActive(true);
        return made;
    }

    private GameObject MakeCoin()
    {
        var parent = parentTransform ?? Transform;
        return mainTemplate.template?.Instantiate(parent) ?? new GameObject("Coin", new Transform(), parent);
    }

    private float RandomDistance() => GameRandom.Effects.Range(minDist, maxDist) * screenHeight;

    private static Vector3 Handle(Vector3 p, float angleDegrees, float distance)
    {
        float a = angleDegrees * MathUtil.Deg2Rad;
        return p + new Vector3(MathF.Sin(a), MathF.Cos(a), 0) * distance;
    }

    private static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float u = 1 - t;
        return u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d;
    }

    private static float EaseInOut(float t) => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
}
