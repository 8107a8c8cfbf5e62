using System.Numerics;
using Engine.Core;
using Zarn.Save;
using Zarn.Serialization;
using Zarn.UI;

namespace Reputation;

/// <summary>
/// The diner's standing in town: reputation points collect towards the next rank (a tenth of a star); a threshold
/// passed raises the rank, keeps the surplus and tells the rank-up screen. Serving orders and story steps earn points.
/// </summary>
public sealed class ReputationManager : Component
{
    public delegate void ReputationUpdated();
    public delegate void RankChanged();

    public const string CurrentRepSaveKey = "CurrentRepSaveKey";
    public const string CurrentRankSaveKey = "CurrentRankSaveKey";
    public const string RankUpSound = "RankUp";
    public const string IntroEndTrigger = "IntroEnd";
    public const string CompetitorsPath = "CompetingRestaurantData";
    public const string RulesPath = "ReputationRules";

    // Settings
    public int maxRank = 50;
    public double levelRepScaling = 10;
    public CurrencyBlast? repBlaster;
    public ReputationRules rules = new();

    private Competitor[] competitors = Array.Empty<Competitor>();

    [ManagedSaveValue(CurrentRepSaveKey, false)]
    public SaveValueDouble? saveCurrentRep;
    [ManagedSaveValue(CurrentRankSaveKey, false)]
    public SaveValueInt? saveCurrentRank;

    public event ReputationUpdated? OnReputationChange;
    public event RankChanged? OnRankUp;

    public static ReputationManager? Instance => SceneManager.FindService<ReputationManager>();

    protected override void Awake()
    {
        if (Resources.Load<TextAsset>(RulesPath) is { } r)
        {
            rules = Serializer.Deserialize<ReputationRules>(r.Text);
            maxRank = rules.MaxRank;
            levelRepScaling = rules.LevelRepScaling;
        }
        if (competitors.Length == 0 && Resources.Load<TextAsset>(CompetitorsPath) is { } c)
            SetCompetitors(Serializer.Deserialize<CompetitorData>(c.Text).Competitors);
    }

    /// <summary>The rivals, lowest rank first (equal ranks keep their order).</summary>
    public void SetCompetitors(IEnumerable<Competitor> list) =>
        competitors = list.OrderBy(x => x.Rank).ToArray();

    public double CurrentRep => RepValue.Value;
    public int CurrentRank => RankValue.Value;
    public int MaxRank => maxRank;
    public int CompetitorCount => competitors.Length;

    /// <summary>Points the next rank needs; the step grows with every whole star, so it drops at each rank ending in 9.</summary>
    public double NextLevelThreshold => Threshold(CurrentRank, levelRepScaling);

    public static double Threshold(int rank, double s)
    {
        int r = rank + 1;
        return s * (r / 10 * 10) + s * (r / 10 + 1) * (r % 10);
    }

    /// <summary>Adds points and ranks up once for every threshold they pass.</summary>
    public void AddReputationPoints(double amount)
    {
        if (!(amount > 0)) return;
        RepValue.Value = CurrentRep + amount;
        // A big grant can pass more than one threshold; stopping at one would leave a full bar that waits for more.
        while (CurrentRep >= NextLevelThreshold) RankUp();
        OnReputationChange?.Invoke();
    }

    /// <summary>The hearts flying from <paramref name="position"/> (screen space) to the badge; adds no points.</summary>
    public void BlastReputation(int amount, Vector3 position)
    {
        if (amount > 0) repBlaster?.Burst(position, amount);
    }

    /// <summary>What a served order earns: a share for the order and one per requested item by its level.</summary>
    public double PointsForOrder(IReadOnlyList<int> itemLevels)
    {
        double points = rules.PointsPerOrder;
        foreach (int level in itemLevels) points += rules.PointsPerItemLevel * (level + 1);
        return points;
    }

    /// <summary>Grants a served order's points with hearts flying from the card.</summary>
    public void GrantForOrder(IReadOnlyList<int> itemLevels, Vector3 from)
    {
        double points = PointsForOrder(itemLevels);
        BlastReputation((int)Math.Min(points, 30), from);
        AddReputationPoints(points);
    }

    /// <summary>Grants a served card's points, the hearts leaving from its customer.</summary>
    public void GrantForOrder(PersonOrderingFood served)
    {
        var levels = new List<int>(3);
        foreach (var item in served.RequestedFoodItems)
            if (item.TypeOfFood != MergeItemType.Unassigned) levels.Add(item.Level);
        var from = served.profilePic != null ? served.profilePic.Transform.Position : served.Transform.Position;
        GrantForOrder(levels, from);
    }

    /// <summary>Grants a completed story step's share.</summary>
    public void GrantForStoryStep(Vector3? from = null)
    {
        if (from is { } p) BlastReputation((int)Math.Min(rules.PointsPerStoryStep, 30), p);
        AddReputationPoints(rules.PointsPerStoryStep);
    }

    /// <summary>How many rivals the diner beats; a tie counts as beaten.</summary>
    public int GetPlayerPosition()
    {
        int rank = CurrentRank;
        for (int i = 0; i < competitors.Length; i++)
            if (competitors[i].Rank > rank) return i;
        return competitors.Length;
    }

    public Competitor GetCompetitorForPosition(int index) => competitors[index];

    private void RankUp()
    {
        RepValue.Value = CurrentRep - NextLevelThreshold;
        RankValue.Value = CurrentRank + 1;
        if (CurrentRank >= 2) Tutorial.TutorialManager.Instance?.TryTriggerNext(IntroEndTrigger);
        AudioManager.Instance?.Play(RankUpSound);
        OnRankUp?.Invoke();
    }

    // The same managed values the save manager hands out, should points arrive while the scene is still being built.
    private SaveValueDouble RepValue => saveCurrentRep ??= SaveValue.CreateInstance<SaveValueDouble>(CurrentRepSaveKey)
        ?? throw new InvalidOperationException("No save value for " + CurrentRepSaveKey);

    private SaveValueInt RankValue => saveCurrentRank ??= SaveValue.CreateInstance<SaveValueInt>(CurrentRankSaveKey)
        ?? throw new InvalidOperationException("No save value for " + CurrentRankSaveKey);
}
