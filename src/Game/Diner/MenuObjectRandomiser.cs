using Engine.Core;

namespace Diner;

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
