using Engine;

namespace Diner;

/// <summary>The planks and dust sheets over a hidden area; a reveal fades them out, puffs dust and opens the area.</summary>
/// <remarks>Every cover piece fades from the first piece's colour, whatever its own colour was, so covers read as one.</remarks>
public sealed class AreaConcealer : Component
{
    public SpriteRenderer[] concealerSprites = Array.Empty<SpriteRenderer>();
    /// <summary>The 3D cover pieces, faded with the sprites.</summary>
    public MeshRenderer[] concealerMeshes = Array.Empty<MeshRenderer>();
    public ParticleEmitter? revealParticles;
    public readonly UiEvent onCompleteReveal = new();

    private Color start;
    private Color[] own = Array.Empty<Color>();
    private float time, t;
    private bool running;

    public bool Revealed { get; private set; }

    public bool Revealing => running;

    /// <summary>Starts the fade; 0 (or an area already open) finishes at once, so repeating it is safe.</summary>
    public void StartReveal(float seconds)
    {
        if (Revealed) return;
        if (!running)
        {
            start = concealerSprites.Length > 0 ? concealerSprites[0].Color : concealerMeshes.Length > 0 ? concealerMeshes[0].Color : Color.White;
            own = new Color[concealerMeshes.Length];
            for (int i = 0; i < own.Length; i++) own[i] = concealerMeshes[i].Color;
            t = 0f;
        }
        time = seconds;
        running = true;
        if (seconds <= 0f) Finish();
    }

    protected override void Update()
    {
        if (!running) return;
        if (t >= time)
        {
            Finish();
            return;
        }
        float k = t / time;
        var c = Color.Lerp(start, start.WithAlpha(0f), k);
        foreach (var s in concealerSprites) s.Color = c;
        // Meshes keep their own hue (planks stay brown) and share the fade.
        for (int i = 0; i < concealerMeshes.Length; i++) concealerMeshes[i].Color = own[i].WithAlpha(c.A);
        t += Time.DeltaTime;
    }

    private void Finish()
    {
        running = false;
        Revealed = true;
        foreach (var s in concealerSprites) s.Color = start.WithAlpha(0f);
        foreach (var m in concealerMeshes) m.Color = m.Color.WithAlpha(0f);
        revealParticles?.Play();
        onCompleteReveal.Invoke();
    }
}

/// <summary>Turns on one of several decoration variants (menu boards, wall pictures) at random.</summary>
public sealed class MenuObjectRandomiser : Component
{
    public GameObject[] menuHolders = Array.Empty<GameObject>();

    protected override void Awake()
    {
        if (menuHolders.Length == 0) return;
        menuHolders[GameRandom.Range(0, menuHolders.Length)].SetActive(true);
    }
}

/// <summary>What the story offers the diner camera: the place where the current step happens.</summary>
public interface IStoryAnchorSource
{
    Transform? CurrentAnchor { get; }
}

/// <summary>Marks the diner: its camera mover, the story anchors by name and the areas by id.</summary>
public sealed class DinerManager : Component
{
    public CameraMovement? cameraController;

    private readonly Dictionary<string, Transform> anchors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> areaComponents = new(StringComparer.Ordinal);

    public static DinerManager? Instance => SceneManager.FindService<DinerManager>();

    public void AddAnchor(Transform anchor) => anchors[anchor.GameObject.Name] = anchor;

    public Transform? FindAnchor(string name) => anchors.TryGetValue(name, out var t) && t.Exists() ? t : null;

    public IEnumerable<string> AnchorNames => anchors.Keys;

    /// <summary>Ties an area id to the piece whose first level opens it.</summary>
    public void AddArea(string areaId, string componentId) => areaComponents[areaId] = componentId;

    /// <summary>Opens an area by raising its piece; an area already open stays as it is.</summary>
    public bool RevealArea(string areaId)
    {
        if (!areaComponents.TryGetValue(areaId, out var id)) return false;
        var c = UpgradeManager.Instance?.Find(id);
        if (c == null) return false;
        if (c.CurrentLevel < 1) c.LevelUp();
        return true;
    }
}
