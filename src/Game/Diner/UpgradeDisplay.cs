using Engine;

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

    public static string LevelText(int level, int top) =>
        level >= top ? $"Level {level + 1} of {top + 1} · fully restored" : $"Level {level + 1} of {top + 1}";

    protected override void Update()
    {
        left -= Time.DeltaTime;
        if (left <= 0f) GameObject.SetActive(false);
    }
}
