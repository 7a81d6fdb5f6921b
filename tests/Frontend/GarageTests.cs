/*
 * Checks livery purchases at two levels: Liveries.Buy directly on a key-value store, and the
 * Garage screen that asks, refuses and updates its labels around a purchase. Coins, the owned
 * liveries and the livery in use all live in the store, so a test prepares its case by writing
 * those keys before it loads a scene. Ownership is a bit mask in which bit i stands for livery i,
 * while the livery in use is a plain index. The last test follows that index to the paint of the
 * vehicles in the menu and in two levels.
 */
using Checkpoint.Game.Content.Frontend;
using Checkpoint.Game.Frontend;
using Checkpoint.Game.Level;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Storage;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Frontend;

/// <summary>The garages: liveries bought with coins, confirmed, refused when short, never paid twice, and used on the vehicles.</summary>
public class GarageTests
{
    /// <summary>
    /// The coins are written before the scene loads, and one frame runs before the garage is handed
    /// out. The scene has to contain a Garage.
    /// </summary>
    private static Garage Open(GameFixture g, string scene, int coins)
    {
        g.Store.SetInt("Coins", coins);
        g.Engine.Scenes.LoadNow(scene);
        g.Step();
        return g.Engine.FindComponent<Garage>()!;
    }

    /// <summary>
    /// A purchase of index 2 sets bit 2: 0b1 becomes 0b101, and 1000 - 750 leaves 250. With 749
    /// coins, one short, nothing changes. Indexes 7 and -1 fall outside the list.
    /// </summary>
    [Theory]
    [InlineData(1000, 0b1, 2, Liveries.Purchase.Bought, 250, 0b101)]
    [InlineData(750, 0b1, 2, Liveries.Purchase.Bought, 0, 0b101)]           // the exact price
    [InlineData(749, 0b1, 2, Liveries.Purchase.NotEnoughCoins, 749, 0b1)]
    [InlineData(5000, 0b101, 2, Liveries.Purchase.AlreadyOwned, 5000, 0b101)]
    [InlineData(5000, 0b1, 0, Liveries.Purchase.AlreadyOwned, 5000, 0b1)]   // the free livery is always owned
    [InlineData(5000, 0b1, 7, Liveries.Purchase.NoSuchLivery, 5000, 0b1)]
    [InlineData(5000, 0b1, -1, Liveries.Purchase.NoSuchLivery, 5000, 0b1)]
    public void A_purchase_takes_the_price_once_and_only_when_the_coins_cover_it(int coins, int owned, int index,
        Liveries.Purchase expected, int coinsAfter, int ownedAfter)
    {
        var store = new KeyValueStore(new Log(), null);
        store.SetInt("Coins", coins);
        store.SetInt("CarLiveriesOwned", owned);
        Assert.Equal(expected, Liveries.Buy(store, GarageVehicle.Car, index));
        Assert.Equal(coinsAfter, store.GetInt("Coins"));
        Assert.Equal(ownedAfter, Liveries.OwnedBits(store, GarageVehicle.Car));
        // A bought livery is also put in use. The other outcomes leave the selection at 0, even
        // when index 2 is already owned.
        Assert.Equal(expected == Liveries.Purchase.Bought ? index : 0, Liveries.SelectedIndex(store, GarageVehicle.Car));
    }

    [Fact]
    public void The_liveries_cost_from_500_to_5000_so_the_levels_coins_buy_some_but_not_all()
    {
        Assert.True(Liveries.Car.Length >= 6 && Liveries.Van.Length >= 4);
        foreach (var list in new[] { Liveries.Car, Liveries.Van })
        {
            // Entry 0 is the free livery, which is why the price range skips it.
            Assert.Equal(0, list[0].Price);
            Assert.All(list.Skip(1), l => Assert.InRange(l.Price, 500, 5000));
        }
        // The coins of ten completed levels must reach the cheapest paid car livery but not the
        // whole car list.
        int levelCoins = 10 * ShiftRecorder.LevelCoins;
        Assert.InRange(Liveries.Car.Skip(1).Min(l => l.Price), 1, levelCoins);
        Assert.True(Liveries.Car.Sum(l => l.Price) > levelCoins);
    }

    [Fact]
    public void Buying_asks_first_and_a_second_yes_takes_nothing_more()
    {
        var g = new GameFixture();
        var garage = Open(g, GarageScenes.CustomizeName, 1000);
        Assert.Equal(0, garage.Current);
        Assert.Equal("In use", garage.ActionLabel!.Value);
        Assert.False(garage.ActionButton!.Interactable);

        garage.Show(2);   // Highway black, 750
        Assert.Equal("Buy for 750", garage.ActionLabel.Value);
        garage.ActionBtn();
        Assert.True(garage.ConfirmPopup!.ActiveSelf);
        Assert.Equal("Buy Highway black for 750 coins? You have 1000.", garage.ConfirmText!.Value);
        Assert.Equal(1000, g.Store.GetInt("Coins"));   // nothing taken before the answer

        garage.ConfirmPurchase();
        garage.ConfirmPurchase();
        g.Step();
        Assert.False(garage.ConfirmPopup.ActiveSelf);
        Assert.Equal(250, g.Store.GetInt("Coins"));
        Assert.Equal(2, g.Store.GetInt("CarLivery"));
        Assert.Equal("250", garage.CoinText!.Value);
        Assert.Equal("Owned: in use", garage.StatusText!.Value);

        // Putting the free one back in use costs nothing.
        garage.Show(0);
        // An owned livery needs no confirmation: the button changes CarLivery from 2 to 0 at once.
        garage.ActionBtn();
        Assert.False(garage.ConfirmPopup.ActiveSelf);
        Assert.Equal(0, g.Store.GetInt("CarLivery"));
        Assert.Equal(250, g.Store.GetInt("Coins"));
    }

    [Fact]
    public void Coins_short_bring_a_notice_and_no_confirmation()
    {
        var g = new GameFixture();
        var garage = Open(g, GarageScenes.VehiclesName, 400);
        // Next moves from entry 0 to entry 1, whose price of 500 is 100 more than the coins
        // stored.
        garage.Next();
        garage.ActionBtn();
        Assert.False(garage.ConfirmPopup!.ActiveSelf);
        Assert.True(garage.NoticePopup!.ActiveSelf);
        Assert.Equal("Riot grey costs 500 coins and you have 400. Complete levels to earn more.", garage.NoticeText!.Value);
        Assert.Equal(400, g.Store.GetInt("Coins"));
        g.Advance(Garage.NoticeSeconds + 0.1f);
        Assert.False(garage.NoticePopup.ActiveSelf);
    }

    [Fact]
    public void The_livery_in_use_paints_the_police_car_in_the_menu_and_the_first_level_and_the_van_in_its_level()
    {
        var g = new GameFixture();
        // 0b100001 owns liveries 0 and 5, and 0b1001 owns 0 and 3, so both selected indexes point
        // at owned liveries.
        g.Store.SetInt("CarLiveriesOwned", 0b100001);
        g.Store.SetInt("CarLivery", 5);
        g.Store.SetInt("VanLiveriesOwned", 0b1001);
        g.Store.SetInt("VanLivery", 3);
        static Color Paint(SceneObject o) => o.GetComponent<ShapeRenderer>()!.Color;

        g.StartMenu();
        Assert.Equal(Liveries.Car[5].Body, Paint(g.Engine.FindActive("PatrolCar")!.Find("Body/FrontBody")!));
        g.StartLevel(0);
        Assert.Equal(Liveries.Car[5].Body, Paint(g.Engine.FindActive("PoliceCar")!.Find("Body/FrontBody")!));
        g.StartLevel(8);
        Assert.Equal(Liveries.Van[3].Body, Paint(g.Engine.FindActive("PoliceVan")!.Find("Body/CabNose")!));
    }
}
