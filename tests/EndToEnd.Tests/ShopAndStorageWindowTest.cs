/*
 * Runs the real program twice on one save folder and reads the saved strings after each run. The
 * first run buys a flash item with gems and drags a bun into storage; the second starts from what
 * the first saved and takes the bun out. PreparedPrefs supplies the starting save and the two
 * script methods supply the input, writing their screenshots to the folder they are given. The
 * checks rest on the saved JSON, not on the pictures.
 */
using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>
/// The real program in a window, from a save with 100 gems and a known flash sale: a script buys the first flash item
/// and stores a bun; a second run takes the bun back out of the storage.
/// </summary>
public class ShopAndStorageWindowTest
{
    /// <summary>The prepared save: gems to spend and a sale whose first slot is a burger of level 3 (the player sees 4), for 4 gems.</summary>
    public static string PreparedPrefs()
    {
        string sale = JsonSerializer.Serialize(new
        {
            items = new[]
            {
                new { itemData = new { Level = 3, ItemType = "Burger", SpawnWeighting = 0f }, purchaseCount = 0 },
                new { itemData = new { Level = 4, ItemType = "Fries", SpawnWeighting = 0f }, purchaseCount = 0 },
                new { itemData = new { Level = 5, ItemType = "Burger", SpawnWeighting = 0f }, purchaseCount = 0 },
            },
            flashSaleTimer = 3000.0,
        });
        // Each entry under strings is itself JSON text, so the sale is serialized once on its own
        // and again as part of the whole.
        return JsonSerializer.Serialize(new
        {
            strings = new Dictionary<string, string> { ["ResourcesSaveKey"] = "{\"Gold\":0,\"Gems\":100}", ["SavedFlashSaleData"] = sale, [Narrative.StoryManager.StepIndexSaveKey] = "1" },
            ints = new { },
            floats = new { },
        });
    }

    /// <summary>
    /// The purchase comes before the kitchen opens, so the bought item has to reach the board from
    /// the shop. Cell 24 must hold a bun at the start for the drag to store one.
    /// </summary>
    public static string FirstScript(string shots) => FirstStart.Accept + $"""
        wait 30
        tap @ShopButton
        wait 30
        screenshot {Path.Combine(shots, "shop.png")}
        tap @FlashOffer0
        wait 30
        screenshot {Path.Combine(shots, "purchase.png")}
        tap @PurchaseConfirm
        wait 20
        tap @ShopClose
        wait 10
        tap @KitchenButton
        wait 60
        screenshot {Path.Combine(shots, "bought.png")}
        drag @Cell24 @StorageButton 20
        wait 40
        screenshot {Path.Combine(shots, "stored.png")}
        quit
        """;

    public static string SecondScript(string shots) => FirstStart.Later + $"""
        tap @KitchenButton
        wait 60
        screenshot {Path.Combine(shots, "restarted.png")}
        tap @StorageSlot0
        wait 40
        screenshot {Path.Combine(shots, "retrieved.png")}
        quit
        """;

    [Fact]
    public void A_flash_item_bought_with_gems_lands_on_the_board_and_a_stored_bun_comes_back_after_a_restart()
    {
        using var folder = WindowFolder.Create("shop");
        // Without a folder for a window run the test ends here and counts as passed.
        if (folder == null) return;
        // The save must be in place before the first run, which loads it at start.
        folder.WritePrefs(PreparedPrefs());

        folder.Play(FirstScript(folder.Dir), "--seed", "7");
        var saved = folder.SavedStrings();
        // 100 gems less the offer's price of 4.
        using (var gems = JsonDocument.Parse(saved["ResourcesSaveKey"])) Assert.Equal(96, gems.RootElement.GetProperty("Gems").GetDouble());
        Assert.Equal(1, Count(saved, "Burger", 3));
        using (var storage = JsonDocument.Parse(saved["SavedStorageSlotData"]))
            Assert.Equal("Burger", storage.RootElement[0].GetProperty("StoredItem").GetProperty("ItemType").GetString());
        // Buns are level 0 of the same "Burger" family as the bought item, so the level tells them
        // apart. This count is taken with one bun in storage, so the second run must end with
        // exactly one more.
        int buns = Count(saved, "Burger", 0);

        folder.Play(SecondScript(folder.Dir), "--seed", "7");
        var again = folder.SavedStrings();
        Assert.Equal(buns + 1, Count(again, "Burger", 0));
        using (var storage = JsonDocument.Parse(again["SavedStorageSlotData"]))
            Assert.Equal("Unassigned", storage.RootElement[0].GetProperty("StoredItem").GetProperty("ItemType").GetString());
        // The purchase count must survive the restart, or the bought offer would look untouched.
        using (var sale = JsonDocument.Parse(again["SavedFlashSaleData"]))
            Assert.Equal(1, sale.RootElement.GetProperty("items")[0].GetProperty("purchaseCount").GetInt32());
    }

    /// <summary>
    /// Counts the board cells that match both family and level; items in storage are saved under
    /// another key and are not included.
    /// </summary>
    private static int Count(Dictionary<string, string> strings, string family, int level)
    {
        using var board = JsonDocument.Parse(strings["MergeSlotDataSaveKey"]);
        return board.RootElement.EnumerateArray().Count(c => c.GetProperty("itemType").GetString() == family && c.GetProperty("itemLevel").GetInt32() == level);
    }
}
