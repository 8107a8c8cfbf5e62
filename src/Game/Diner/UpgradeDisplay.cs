using Engine.Core;
using Engine.UI;
using Engine.World;

namespace Diner;

/// <summary>A small card that names a tapped diner piece and how far it has come ("Counter · level 2 of 4").</summary>
/// <remarks>Upgrades are bought through the story, so the card only informs; it hides itself after a few seconds.</remarks>
public sealed class UpgradeDisplay : Component
{
    public const float ShowSeconds = 2.5f;

    public Text? nameLabel;
    public Text? descriptionLabel;

    private float left;

    public UpgradableDinerComponent? Shown { get; private set; }

    public void Show(UpgradableDinerComponent piece, string displayName)
    {
        Shown = piece;
        if (nameLabel != null) nameLabel.Value = displayName;
        if (descriptionLabel != null) descriptionLabel.Value = LevelText(piece.CurrentLevel, piece.TopLevel);
        left = ShowSeconds;
        GameObject.SetActive(true);
    }

    /// <summary>"CounterStool1" → "Counter stool 1".</summary>
    public static string DisplayName(string id)
    {
        var sb = new System.Text.StringBuilder(id.Length + 4);
        for (int i = 0; i < id.Length; i++)
        {
            char c = id[i];
            bool boundary = i > 0 && (char.IsUpper(c) || (char.IsDigit(c) && !char.IsDigit(id[i - 1])));
            if (boundary) sb.Append(' ');
            sb.Append(boundary && char.IsUpper(c) ? char.ToLowerInvariant(c) : c);
        }
        return sb.ToString();
    }

    /// <summary>Shows the piece under a screen point, if a piece is there and no UI lies over it.</summary>
    public bool ShowAt(System.Numerics.Vector2 screenPoint)
    {
        if (!Physics.RaycastFromScreen(screenPoint, out var hit)) return false;
        var piece = hit.Collider.GetComponent<UpgradableDinerComponent>();
        if (piece == null || piece.CurrentLevel < 0) return false;
        Show(piece, DisplayName(piece.ID));
        return true;
    }

    public static string LevelText(int level, int top) =>
        level >= top ? $"Level {level + 1} of {top + 1} · fully restored" : $"Level {level + 1} of {top + 1}";

    protected override void Update()
    {
        left -= Time.DeltaTime;
        if (left <= 0f) GameObject.SetActive(false);
    }
}
