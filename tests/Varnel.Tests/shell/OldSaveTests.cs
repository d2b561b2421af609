/*
 * Starts the shipped shop from a literal save file in the old format and checks that every kind of
 * stored value reaches the object that uses it. The test writes the text to a folder of its own,
 * opens it through the file backend and compares money, progress, purchase states and item piles
 * with the numbers in the text. Changing a key or a number in that text removes the guarantee the
 * test gives, so new formats need a text of their own.
 */
using Varnel.Progression;
using Varnel.Shell;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Shell;

public sealed class OldSaveTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per instance keeps parallel runs apart. The folder is created by the test, not
    /// here, which is why Dispose first asks whether it exists.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "varnel-oldsave-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    // A save as the game wrote it before its keys and states had names: the literal key texts and
    // numbers (2 = open, 0 = locked) are the contract every later build must keep reading.
    private const string Written = """
        {
          "version": 1,
          "ints": {
            "Shop1-BackRoom0_locked": 1,
            "Shop1-BackRoom0_purchased": 0,
            "Shop1-Drinks_Shelf_purchased": 0,
            "Shop1-Fruit_Shelf_purchased": 2,
            "Shop1-JuiceBar_Filling_purchased": 2,
            "Shop1-JuiceBar_Filling": 1,
            "filledItemsShop1-Fruit_Shelf": 3,
            "spawnedCashShop1-Fruit_Shelf": 2,
            "refillLimit": 1
          },
          "floats": {
            "PlayerMoney": 1234,
            "CumulativeXP": 250,
            "Shop1-BackRoom0_invested": 500,
            "Shop1-Drinks_Shelf_invested": 40,
            "Shop1-JuiceBar_Filling_invested": 300,
            "Satisfied": 17
          },
          "strings": {}
        }
        """;

    [Fact]
    public void A_save_written_in_the_old_format_loads_money_purchases_piles_and_progress()
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "save.json");
        File.WriteAllText(path, Written);
        using var backend = new FilePrefsBackend(path);
        // Declared after the backend, so it is disposed before it: using locals are released in
        // reverse order. The folder is deleted after both.
        using var host = Shipped.Start(backend);

        Assert.Equal(1234, host.Find<GameControl>().playerMoney, 0);
        Assert.Equal(250, host.Find<LevelControl>().cumulativeXP, 0);
        Assert.Equal(17f, host.Find<StatsManager>().satisfiedVisitors);
        var stations = host.FindAll<StationIdentity>();
        var fruit = stations.Single(s => s.stationID == "Shop1-Fruit_Shelf");
        var juice = stations.Single(s => s.stationID == "Shop1-JuiceBar_Filling");
        var drinks = stations.Single(s => s.stationID == "Shop1-Drinks_Shelf");
        Assert.Equal(PurchaseState.Open, juice.purchaseLogic!.isPurchased);
        Assert.Equal(1, juice.fillingLogic!.filled);
        // State and paid-in amount are stored under separate keys: this shelf is still locked with
        // 40 already paid, and the back room below is locked with 500 paid. Neither value may be
        // derived from the other on load.
        Assert.Equal(PurchaseState.Locked, drinks.purchaseLogic!.isPurchased);
        Assert.Equal(40f, drinks.purchaseLogic.investedPrice);
        // The stored counts, 3 items and 2 cash, must come back as that many objects in the lists,
        // not just as numbers.
        Assert.Equal(3, fruit.itemLogic!.filledItems.Count);
        Assert.Equal(2, fruit.moneyLogic!.spawnedCash.Count);
        var room = host.FindAll<PurchaseZone>().Single(z => z.Key == "Shop1-BackRoom0");
        Assert.Equal(PurchaseState.Locked, room.isPurchased);
        Assert.Equal(500f, room.investedPrice);
        // A file that could not be read would leave a renamed copy here, so an empty result shows
        // that the text itself was accepted.
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
    }
}
