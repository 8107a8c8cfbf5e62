namespace Reputation;

/// <summary>The rival restaurants of the ranking, read from "CompetingRestaurantData".</summary>
public sealed class CompetitorData
{
    public Competitor[] Competitors = Array.Empty<Competitor>();
}

public sealed class Competitor
{
    public string CompetitorName = "";
    /// <summary>Tenths of a star.</summary>
    public int Rank;
    /// <summary>What the town says about the place, shown on its tile.</summary>
    public string Tagline = "";
}

/// <summary>What customers write, read from "ReviewsData"; a review shows while the rank is within its range.</summary>
public sealed class ReviewData
{
    public CustomerReview[] Reviews = Array.Empty<CustomerReview>();
}

public sealed class CustomerReview
{
    public string Review = "";
    public int MinRating;
    public int MaxRating;
    /// <summary>Kept in the data for a later use; not read.</summary>
    public string RequiredUpgrade = "";
}

/// <summary>The reviewers' names, read from "CustomerData" (the order cards' portraits are "CustomerData/CustomerImageData").</summary>
public sealed class CustomerData
{
    public string[] Customers = Array.Empty<string>();
}

/// <summary>What earns reputation, and the rank thresholds' scale, read from "ReputationRules".</summary>
public sealed class ReputationRules
{
    /// <summary>Points for serving any order.</summary>
    public double PointsPerOrder = 1;
    /// <summary>Points for each requested item, times the level the player sees (level + 1).</summary>
    public double PointsPerItemLevel = 1;
    /// <summary>Points for each story step completed.</summary>
    public double PointsPerStoryStep = 10;
    public double LevelRepScaling = 10;
    public int MaxRank = 50;
}
