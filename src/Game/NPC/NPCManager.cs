using Engine.Core;
using Engine.Events;
using Zarn.Save;

namespace NPC;

/// <summary>Places as many customer figures as the saved capacity allows, each at a different random open spot.</summary>
public sealed class NPCManager : Component
{
    public const string MaxCustomersKey = "MaxCustomers";

    /// <summary>Figures to choose from; each builds an object with a <see cref="CustomerNPC"/>.</summary>
    public Template[] customerTemplates = Array.Empty<Template>();

    [ManagedSaveValue(MaxCustomersKey, false)]
    public SaveValueInt? savedMaxCustomers;

    /// <summary>The space key reshuffles the figures (a developer aid).</summary>
    public bool devReshuffle;

    private readonly List<CustomerNPC> activeCustomers = new();
    private readonly List<NPCNode> activeNodes = new();
    private readonly List<NPCNode> candidates = new();
    private bool initialised;

    public static NPCManager? Instance => SceneManager.FindService<NPCManager>();

    public int MaxCustomers => Saved.Value;

    public IReadOnlyList<CustomerNPC> ActiveCustomers => activeCustomers;

    public IReadOnlyList<NPCNode> ActiveNodes => activeNodes;

    private SaveValueInt Saved => savedMaxCustomers ??= SaveValue.CreateInstance<SaveValueInt>(MaxCustomersKey)
        ?? throw new InvalidOperationException("No save value for " + MaxCustomersKey);

    protected override void Awake()
    {
        var registered = Instance;
        if (registered != null && registered != this && registered.Exists())
        {
            Destroy(this);
            return;
        }
        initialised = true;
    }

    protected override void Start()
    {
        if (!Saved.IsPopulated) Saved.Value = 0;
        RefreshCustomers();
        // Areas restored at start open their spots in the same Start pass; a second placement next frame seats them too.
        placeAgain = true;
    }

    private bool placeAgain;

    protected override void Update()
    {
        if (placeAgain)
        {
            placeAgain = false;
            if (activeCustomers.Count < MaxCustomers && activeNodes.Count > activeCustomers.Count) RefreshCustomers();
        }
        if (devReshuffle && Input.KeyPressed("Space")) RefreshCustomers();
    }

    /// <summary>Removes every figure, frees its spot, and places the capacity's worth anew.</summary>
    public void RefreshCustomers()
    {
        foreach (var c in activeCustomers)
        {
            c.TargetNode?.OnUnassigned();
            if (c.Exists()) Destroy(c.GameObject);
        }
        activeCustomers.Clear();
        if (customerTemplates.Length == 0) return;
        candidates.Clear();
        candidates.AddRange(activeNodes);
        for (int i = 0; i < MaxCustomers && candidates.Count > 0; i++)
        {
            int k = GameRandom.Range(0, candidates.Count);
            var spot = candidates[k];
            var template = customerTemplates[GameRandom.Range(0, customerTemplates.Length)];
            var figure = template.Instantiate(spot.Transform.Parent).GetComponent<CustomerNPC>()
                ?? throw new InvalidOperationException($"The customer template {template.Name} makes no CustomerNPC.");
            figure.SetTargetNode(spot);
            candidates.RemoveAt(k);
            activeCustomers.Add(figure);
        }
    }

    public void IncreaseCustomerCapacity(int amount)
    {
        Saved.Value = MaxCustomers + amount;
        RefreshCustomers();
    }

    public void AddNode(NPCNode node)
    {
        if (!activeNodes.Contains(node)) activeNodes.Add(node);
    }

    public void RemoveNode(NPCNode node) => activeNodes.Remove(node);

    public bool Initialised => initialised;
}
