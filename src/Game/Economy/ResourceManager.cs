using System.Globalization;
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Zarn.Save;
using Zarn.UI;

/// <summary>Holds the gold and gem amounts, changes and persists them, and tells listeners about every change.</summary>
public sealed class ResourceManager : Component
{
    public delegate void ResourceUpdated();

    /// <summary>The stored amounts: currency → amount.</summary>
    public sealed class SaveDictionaryResources : SaveValueDictionary<Resource, double> { }

    public const string ResourcesSaveKey = "ResourcesSaveKey";
    public const string CoinsEarnedStat = "CoinsEarned";
    public const string CoinExplosionSound = "CoinExplosion";
    public const float BlastVolume = 0.5f;

    /// <summary>Index = number of divisions by 1000: "", k, m, b, t, A–Z, AA–AZ, BA–BZ.</summary>
    public static readonly string[] suffix = BuildSuffixes();


    /// <summary>The flying-coin effect of each currency, indexed by <see cref="Resource"/>.</summary>
    public CurrencyBlast?[] currencyBlasters = new CurrencyBlast?[2];

    [ManagedSaveValue(ResourcesSaveKey, false)]
    public SaveDictionaryResources? savedResourcesAmounts;

    public event ResourceUpdated? OnResourceUpdate;

    public static ResourceManager? Instance => SceneManager.FindService<ResourceManager>();

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            Destroy(this);
            return;
        }
    }

    /// <summary>The live amounts; a game that never saved starts with an entry 0 for every currency.</summary>
    private Dictionary<Resource, double> ResourceAmounts
    {
        get
        {
            // Other managers may read amounts while the scene is still being created, before the save manager
            // hands out its values; the lookup returns the same managed value it will hand out.
            savedResourcesAmounts ??= SaveValue.CreateInstance<SaveDictionaryResources>(ResourcesSaveKey)
                ?? throw new InvalidOperationException("No save value for " + ResourcesSaveKey);
            if (!amountsChecked)
            {
                amountsChecked = true;
                savedResourcesAmounts.KeepInRange(ClampAmounts, "every amount 0 or more, finite");
            }
            if (savedResourcesAmounts.Value == null)
            {
                var fresh = new Dictionary<Resource, double>();
                foreach (Resource r in Enum.GetValues<Resource>()) fresh[r] = 0;
                savedResourcesAmounts.Value = fresh;
            }
            return savedResourcesAmounts.Value!;
        }
    }

    private bool amountsChecked;

    private static Dictionary<Resource, double> ClampAmounts(Dictionary<Resource, double> amounts)
    {
        foreach (var (k, v) in amounts.ToArray()) amounts[k] = SaneRange.Amount(v);
        return amounts;
    }

    public double GetAmount(Resource type) => ResourceAmounts.TryGetValue(type, out double v) ? v : 0;

    public void AddResource(Resource type, double amount)
    {
        var amounts = ResourceAmounts;
        amounts[type] = (amounts.TryGetValue(type, out double v) ? v : 0) + amount;
        if (type == Resource.Gold) StatTracking.Instance?.ModifyStat(CoinsEarnedStat, amount);
        OnResourceUpdate?.Invoke();
    }

    /// <summary>Spends <paramref name="amount"/> if the balance covers it; callers use the result as their affordability test.</summary>
    public bool RemoveResource(Resource type, double amount)
    {
        // A negative amount would raise the balance through the spending path; NaN fails the comparison too.
        if (!(amount >= 0)) return false;
        var amounts = ResourceAmounts;
        double current = amounts.TryGetValue(type, out double v) ? v : 0;
        if (amount > current) return false;
        amounts[type] = current - amount;
        OnResourceUpdate?.Invoke();
        // Spending is always a purchase: a crash must not give the player the money back without what it bought.
        if (amount > 0) SaveManager.RequestSoon("Purchase");
        return true;
    }

    public void AddResourceWithBlast(Resource type, double amount, Vector3 position, float explosionAmountMultiplier)
    {
        AddResource(type, amount);
        if (amount > 0) TriggerCurrencyBlasterOnly(type, amount, position, explosionAmountMultiplier);
    }

    /// <summary>The coins and the sound of a payout, without changing any amount.</summary>
    public void TriggerCurrencyBlasterOnly(Resource type, double amount, Vector3 position, float explosionAmountMultiplier)
    {
        if (amount <= 0) return;
        // The blast caps the number of coin objects itself; the product may be far beyond int range.
        double wanted = Math.Truncate(explosionAmountMultiplier * amount);
        int count = wanted >= int.MaxValue ? int.MaxValue : wanted <= 0 ? 0 : (int)wanted;
        currencyBlasters[(int)type]?.Burst(position, count);
        PlayBlastSound();
    }

    public void SetResource(Resource type, double amount)
    {
        ResourceAmounts[type] = amount;
        OnResourceUpdate?.Invoke();
    }

    public void AddGold(float amount) => AddResource(Resource.Gold, amount);

    public void AddGems(float amount) => AddResource(Resource.Gems, amount);

    /// <summary>The short currency text: 999, 1.23k, 12.3k, 999k, 1.5m, 1A … BZ, and the "e2" form beyond.</summary>
    public static string CurrencyToString(double valueToConvert)
    {
        int i = 0;
        double x = valueToConvert;
        while (x >= 1000)
        {
            x /= 1000;
            i++;
            if (i == suffix.Length) return valueToConvert.ToString("e2", CultureInfo.InvariantCulture);
        }

        // Custom formats round halves away from zero; the invariant culture keeps "." on every device.
        string text = x.ToString(i == 0 ? "0" : "0.###", CultureInfo.InvariantCulture);
        if (text.Contains('.'))
        {
            if (text.Length > 4) text = text[..4];
            if (text[^1] == '.') text = text[..^1];
        }
        return i == 0 ? text : string.Concat(text, suffix[i]);
    }

    private static void PlayBlastSound()
    {
        var audio = AudioManager.Instance;
        if (audio == null) return;
        audio.Play(CoinExplosionSound, Camera.Main?.Transform.Position ?? Vector3.Zero, BlastVolume);
    }

    private static string[] BuildSuffixes()
    {
        var s = new string[83];
        s[0] = "";
        s[1] = "k";
        s[2] = "m";
        s[3] = "b";
        s[4] = "t";
        for (int c = 0; c < 26; c++)
        {
            char letter = (char)('A' + c);
            s[5 + c] = letter.ToString();
            s[31 + c] = string.Concat("A", s[5 + c]);
            s[57 + c] = string.Concat("B", s[5 + c]);
        }
        return s;
    }
}
