using System.Numerics;
using Engine;

namespace NPC;

/// <summary>A customer figure (a picture standing in the diner) at its spot, playing the spot's little loop.</summary>
public sealed class CustomerNPC : Component
{
    /// <summary>The part of the figure its idle loop moves (picture and props), not the figure's own object.</summary>
    public Transform? npcAnimation;
    /// <summary>What the figure has in hand (a cup, a plate), hidden until <see cref="AddCarryingItems"/>.</summary>
    public SpriteRenderer? foodRenderer;
    public ParticleEmitter? speechParticles;

    private NPCNode? targetNode;
    private IdleMotion motion;
    private float phase;
    private Vector3 home, foodHome;

    public NPCNode? TargetNode => targetNode;

    public Transform? NPCAnimation => npcAnimation;

    public IdleMotion Motion => motion;

    public void SetTargetNode(NPCNode spot)
    {
        Transform.Position = spot.Transform.Position;
        Transform.Rotation = spot.Transform.Rotation;
        targetNode = spot;
        motion = spot.InteractionAnimation;
        // Each figure starts its loop somewhere else, so a full diner does not bob in step.
        phase = (spot.Transform.Position.X * 1.7f + spot.Transform.Position.Z * 2.3f) % MathF.Tau;
        if (npcAnimation != null) home = npcAnimation.LocalPosition;
        if (foodRenderer != null) foodHome = foodRenderer.Transform.LocalPosition;
        spot.OnAssigned();
    }

    public void AddCarryingItems(Sprite sprite)
    {
        if (foodRenderer == null) return;
        foodRenderer.Sprite = sprite;
        foodRenderer.GameObject.SetActive(true);
    }

    public void RemoveItem() => foodRenderer?.GameObject.SetActive(false);

    protected override void Update()
    {
        if (targetNode == null || npcAnimation == null) return;
        phase += Time.DeltaTime;
        var body = npcAnimation;
        switch (motion)
        {
            case IdleMotion.Bob:
                body.LocalPosition = home + new Vector3(0, MathF.Abs(MathF.Sin(phase * 2.2f)) * 0.06f, 0);
                break;
            case IdleMotion.Sway:
                body.LocalPosition = home + new Vector3(MathF.Sin(phase * 1.6f) * 0.06f, MathF.Abs(MathF.Sin(phase * 3.2f)) * 0.04f, 0);
                break;
            case IdleMotion.Sip:
            {
                // Every four seconds the cup comes up to the face for a moment.
                float t = phase % 4f;
                float lift = t < 1f ? MathF.Sin(t * MathF.PI) : 0f;
                body.LocalPosition = home + new Vector3(0, lift * 0.03f, 0);
                if (foodRenderer != null) foodRenderer.Transform.LocalPosition = foodHome + new Vector3(0, lift * 0.22f, 0);
                break;
            }
            case IdleMotion.PageTurn:
            {
                // The paper flips by squashing to nothing and back, now and then.
                float t = phase % 3f;
                float squash = t < 0.5f ? MathF.Abs(MathF.Cos(t * MathF.Tau)) : 1f;
                if (foodRenderer != null) foodRenderer.Transform.LocalScale = new Vector3(MathF.Max(0.05f, squash), 1f, 1f);
                body.LocalPosition = home + new Vector3(0, MathF.Sin(phase * 0.9f) * 0.015f, 0);
                break;
            }
        }
    }
}

/// <summary>One scene figure of a story character; where several are enabled only the highest priority (the latest
/// enabled among equals) is drawn.</summary>
public sealed class CharacterInstance : Component
{
    public delegate void CharacterInstanceChanged();

    private sealed class State
    {
        public readonly Dictionary<string, List<CharacterInstance>> Active = new(StringComparer.Ordinal);
        public CharacterInstanceChanged? Updated;
    }

    public string characterID = "";
    public int priority;
    public SpriteRenderer[] characterRenderers = Array.Empty<SpriteRenderer>();
    public MeshRenderer[] characterMeshes = Array.Empty<MeshRenderer>();

    private CharacterInstanceChanged? handler;

    private static State Run => EngineRun.Current.State<State>();

    public static event CharacterInstanceChanged? OnInstanceUpdated
    {
        add => Run.Updated += value;
        remove => Run.Updated -= value;
    }

    /// <summary>The enabled instances of a character in the order they were enabled.</summary>
    public static IReadOnlyList<CharacterInstance> ActiveInstances(string id) =>
        Run.Active.TryGetValue(id, out var list) ? list : Array.Empty<CharacterInstance>();

    protected override void OnEnable()
    {
        var run = Run;
        if (!run.Active.TryGetValue(characterID, out var list)) run.Active[characterID] = list = new List<CharacterInstance>();
        if (!list.Contains(this)) list.Add(this);
        handler ??= UpdateRenderer;
        run.Updated += handler;
        run.Updated?.Invoke();
    }

    protected override void OnDisable()
    {
        var run = Run;
        if (run.Active.TryGetValue(characterID, out var list)) list.Remove(this);
        if (handler != null) run.Updated -= handler;
        run.Updated?.Invoke();
    }

    /// <summary>Whether this instance is the one drawn.</summary>
    public bool Drawn { get; private set; }

    public void UpdateRenderer()
    {
        var list = ActiveInstances(characterID);
        CharacterInstance? top = null;
        // The last of the highest priority wins: a stable ascending sort, reversed.
        foreach (var c in list)
            if (top == null || c.priority >= top.priority) top = c;
        Drawn = top == this;
        foreach (var r in characterRenderers) r.Enabled = Drawn;
        foreach (var m in characterMeshes) m.Enabled = Drawn;
    }
}
