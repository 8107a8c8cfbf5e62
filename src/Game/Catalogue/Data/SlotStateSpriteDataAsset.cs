/*
 * Picks a cover at random from one of two separate lists on each call, and keeps no record of
 * earlier picks.
 */
using Engine.Core;
using Engine.Rendering;
using Zarn.Data;

namespace Data;

/// <summary>The covers of locked and hidden board cells, loaded from "SlotStateSpriteData".</summary>
public sealed class SlotStateSpriteDataAsset : BaseDataAsset
{
    public const string ResourcePath = "SlotStateSpriteData";

    public Sprite[] lockedSprites = Array.Empty<Sprite>();
    public Sprite[] hiddenSprites = Array.Empty<Sprite>();

    /// <summary>
    /// The list must hold at least one sprite, as indexing an empty array raises.
    /// </summary>
    public Sprite GetRandomLockedSprite() => lockedSprites[GameRandom.Range(0, lockedSprites.Length)];

    public Sprite GetRandomHiddenSprite() => hiddenSprites[GameRandom.Range(0, hiddenSprites.Length)];
}
