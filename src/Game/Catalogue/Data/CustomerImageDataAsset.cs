using Engine.Core;
using Engine.Rendering;
using Zarn.Data;

namespace Data;

/// <summary>The customer portraits of the order cards, loaded from "CustomerData/CustomerImageData".</summary>
public sealed class CustomerImageDataAsset : BaseDataAsset
{
    public const string ResourcePath = "CustomerData/CustomerImageData";

    public Sprite[] customerSprites = Array.Empty<Sprite>();

    public Sprite GetRandomCustomerSprite() => customerSprites[GameRandom.Range(0, customerSprites.Length)];

    /// <summary>The portrait at the index, clamped into the list, so a stale saved index still shows someone.</summary>
    public Sprite GetSpriteFromID(int id) => customerSprites[Math.Clamp(id, 0, customerSprites.Length - 1)];

    /// <summary>The index of the portrait; 0 when it is not in the list.</summary>
    public int GetIDFromSprite(Sprite? sprite)
    {
        for (int i = 0; i < customerSprites.Length; i++)
            if (ReferenceEquals(customerSprites[i], sprite)) return i;
        return 0;
    }
}
