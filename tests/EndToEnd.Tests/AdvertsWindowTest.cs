using System.Numerics;
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace EndToEnd.Tests;

/// <summary>
/// The real program in a window with short house adverts: the grill is tapped empty and its refill advert closed
/// early (nothing granted); after a restart the refill is watched to its end (the grill is full) and a free-taps
/// boost is watched, its countdown shows over the board and a tap costs no energy.
/// </summary>
public class AdvertsWindowTest
{
    private const string Grill = "@Cell30";
    // A corner of the advert's dark backdrop, away from its card and close button.
    private static readonly Vector2 Backdrop = new(40, 1860);
    private static readonly SKColor Chocolate = SKColor.Parse("#4A2C2A");

    private static string EmptyTheGrill()
    {
        var s = new StringBuilder($"tap {Grill}\nwait 10\n");
        for (int i = 0; i < 8; i++) s.Append($"tap {Grill}\nwait 20\n");
        return s.ToString();
    }

    public static string FirstScript(string shots) => FirstStart.Accept + "tap @KitchenButton\nwait 60\n" + EmptyTheGrill() + $"""
        wait 30
        tap @RechargeButton
        wait 60
        screenshot {Path.Combine(shots, "advert.png")}
        wait 60
        tap @AdvertClose
        wait 60
        screenshot {Path.Combine(shots, "closed.png")}
        quit
        """;

    public static string SecondScript(string shots) => FirstStart.Later + $"""
        tap @KitchenButton
        wait 60
        tap {Grill}
        wait 60
        tap @RechargeButton
        wait 300
        screenshot {Path.Combine(shots, "refilled.png")}
        tap @BoostsButton
        wait 30
        tap @Boost_FreeTaps
        wait 300
        tap @BoostsClose
        wait 30
        tap {Grill}
        wait 30
        screenshot {Path.Combine(shots, "boost.png")}
        quit
        """;

    [Fact]
    public void A_refill_advert_closed_early_grants_nothing_and_watched_to_its_end_fills_the_grill_and_a_boost_runs()
    {
        using var folder = WindowFolder.Create("adverts");
        if (folder == null) return;
        FirstStart.PastPrologue(folder.Dir);

        folder.Play(FirstScript(folder.Dir), "--seed", "7", "--short-adverts");
        using (var advert = SKBitmap.Decode(folder.PathOf("advert.png")))
            Assert.True(WindowRun.Near(Chocolate, WindowRun.Pixel(advert, Backdrop)), "no advert on screen");
        using (var closed = SKBitmap.Decode(folder.PathOf("closed.png")))
            Assert.False(WindowRun.Near(Chocolate, WindowRun.Pixel(closed, Backdrop)), "the advert did not close");
        var saved = folder.SavedStrings();
        Assert.Equal(0, GrillCharge(saved));
        string energy = saved["SavedGlobalEnergy"];

        string output = folder.Play(SecondScript(folder.Dir), "--seed", "7", "--short-adverts");
        var again = folder.SavedStrings();
        // Refilled to 8, then one tap while free taps run: one charge spent, no energy.
        Assert.Equal(7, GrillCharge(again));
        Assert.Equal(energy, again["SavedGlobalEnergy"]);
        using (var boosts = JsonDocument.Parse(again["BoostDurationsSaveKey"]))
            Assert.InRange(boosts.RootElement.GetProperty("FreeTaps").GetDouble(), 170, 180);
        Assert.DoesNotContain("[Error]", output);
    }

    private static int GrillCharge(Dictionary<string, string> saved)
    {
        using var board = JsonDocument.Parse(saved["MergeSlotDataSaveKey"]);
        var grill = board.RootElement[30];
        Assert.Equal("Grill", grill.GetProperty("itemType").GetString());
        return grill.GetProperty("currentCharge").GetInt32();
    }
}
