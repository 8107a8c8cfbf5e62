/// <summary>The two currencies; the value also indexes the blast effects and is the sprite number in price texts.</summary>
public enum Resource
{
    Gold = 0,
    Gems = 1,
}
