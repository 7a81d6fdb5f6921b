using System.Globalization;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Storage;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.State;

/// <summary>A paint scheme for a police vehicle: its body colour and the colour of its trim (stripes, bonnet, boot).</summary>
public sealed record Livery(string Name, int Price, Color Body, Color Trim, string About);

/// <summary>The police vehicles that the garage paints.</summary>
public enum GarageVehicle { Car, Van }

/// <summary>
/// The liveries of the police car and the police van, and what the player owns and uses, kept in
/// the stored settings: "CarLiveriesOwned" / "VanLiveriesOwned" (integer, one bit per livery;
/// the first, free livery is always owned) and "CarLivery" / "VanLivery" (integer, the index of
/// the livery in use). A purchase takes the coins and marks the livery owned in the same frame,
/// so the store keeps both or neither.
/// </summary>
public static class Liveries
{
    public static readonly Livery[] Car =
    {
        new("Border white", 0, new Color(0.93f, 0.94f, 0.96f), new Color(0.09f, 0.22f, 0.6f), "The standard livery of the border police."),
        new("Midnight blue", 500, new Color(0.1f, 0.16f, 0.36f), new Color(0.9f, 0.92f, 0.95f), "A darker scheme for the night shift."),
        new("Highway black", 750, new Color(0.09f, 0.09f, 0.11f), new Color(0.95f, 0.78f, 0.1f), "Sleek and serious, with yellow trim."),
        new("Forest ranger", 1000, new Color(0.16f, 0.36f, 0.2f), new Color(0.92f, 0.9f, 0.8f), "For the patrols along the forest road."),
        new("Desert sand", 1500, new Color(0.82f, 0.7f, 0.48f), new Color(0.45f, 0.3f, 0.14f), "Dusty roads hide nothing from this one."),
        new("Interceptor red", 2500, new Color(0.72f, 0.08f, 0.08f), new Color(0.95f, 0.95f, 0.95f), "For chasing down the ones who run."),
        new("Gold command", 5000, new Color(0.86f, 0.68f, 0.2f), new Color(0.12f, 0.12f, 0.14f), "The commander's car. Earned, never issued."),
    };

    public static readonly Livery[] Van =
    {
        new("Prison white", 0, new Color(0.93f, 0.94f, 0.96f), new Color(0.09f, 0.22f, 0.6f), "The standard prison transfer van."),
        new("Riot grey", 500, new Color(0.42f, 0.45f, 0.5f), new Color(0.95f, 0.75f, 0.1f), "Built for the rough days."),
        new("Night navy", 1000, new Color(0.08f, 0.13f, 0.3f), new Color(0.85f, 0.88f, 0.92f), "Moves prisoners under cover of dark."),
        new("Hazard yellow", 2000, new Color(0.96f, 0.8f, 0.12f), new Color(0.1f, 0.1f, 0.12f), "Nobody misses this van on the road."),
    };

    public static Livery[] Of(GarageVehicle vehicle) => vehicle == GarageVehicle.Van ? Van : Car;

    public static string OwnedKey(GarageVehicle vehicle) => vehicle == GarageVehicle.Van ? "VanLiveriesOwned" : "CarLiveriesOwned";
    public static string SelectedKey(GarageVehicle vehicle) => vehicle == GarageVehicle.Van ? "VanLivery" : "CarLivery";

    private static int AllBits(GarageVehicle vehicle) => (1 << Of(vehicle).Length) - 1;

    /// <summary>The owned liveries as bits; the free one always among them.</summary>
    public static int OwnedBits(KeyValueStore store, GarageVehicle vehicle) => (store.GetInt(OwnedKey(vehicle)) & AllBits(vehicle)) | 1;

    public static bool Owned(KeyValueStore store, GarageVehicle vehicle, int index)
        => index >= 0 && index < Of(vehicle).Length && (OwnedBits(store, vehicle) & (1 << index)) != 0;

    /// <summary>The index of the livery in use: the stored one when it is owned, else the free one.</summary>
    public static int SelectedIndex(KeyValueStore store, GarageVehicle vehicle)
    {
        int i = store.GetInt(SelectedKey(vehicle));
        return Owned(store, vehicle, i) ? i : 0;
    }

    public static Livery Selected(KeyValueStore store, GarageVehicle vehicle) => Of(vehicle)[SelectedIndex(store, vehicle)];

    public enum Purchase { Bought, AlreadyOwned, NotEnoughCoins, NoSuchLivery }

    /// <summary>
    /// Buys a livery and puts it in use: the coins are taken, the livery marked owned and selected,
    /// all at once. A livery already owned, one that costs more than the balance, or one that does
    /// not exist leaves everything as it was.
    /// </summary>
    public static Purchase Buy(KeyValueStore store, GarageVehicle vehicle, int index)
    {
        var list = Of(vehicle);
        if (index < 0 || index >= list.Length) return Purchase.NoSuchLivery;
        if (Owned(store, vehicle, index)) return Purchase.AlreadyOwned;
        int coins = store.GetInt("Coins");
        int price = list[index].Price;
        if (coins < price) return Purchase.NotEnoughCoins;
        store.SetInt("Coins", coins - price);
        store.SetInt(OwnedKey(vehicle), OwnedBits(store, vehicle) | (1 << index));
        store.SetInt(SelectedKey(vehicle), index);
        return Purchase.Bought;
    }

    /// <summary>Puts an owned livery in use; false (nothing stored) for one not owned.</summary>
    public static bool Use(KeyValueStore store, GarageVehicle vehicle, int index)
    {
        if (!Owned(store, vehicle, index)) return false;
        store.SetInt(SelectedKey(vehicle), index);
        return true;
    }

    /// <summary>Stored values the game never writes (unknown liveries, a livery in use that is not owned) are put back, one log line each.</summary>
    public static void Check(KeyValueStore store, Log log)
    {
        foreach (var vehicle in new[] { GarageVehicle.Car, GarageVehicle.Van })
        {
            string ok = OwnedKey(vehicle);
            if (store.HasInt(ok))
            {
                int v = store.GetInt(ok);
                int used = OwnedBits(store, vehicle);
                if (v != used)
                {
                    log.Error($"Stored {ok} {v.ToString(CultureInfo.InvariantCulture)} is out of range (liveries 0 to {Of(vehicle).Length - 1}); using {used.ToString(CultureInfo.InvariantCulture)}");
                    store.SetInt(ok, used);
                }
            }
            string sk = SelectedKey(vehicle);
            if (store.HasInt(sk))
            {
                int v = store.GetInt(sk);
                int used = SelectedIndex(store, vehicle);
                if (v != used)
                {
                    log.Error($"Stored {sk} {v.ToString(CultureInfo.InvariantCulture)} is not an owned livery; using {used.ToString(CultureInfo.InvariantCulture)}");
                    store.SetInt(sk, used);
                }
            }
        }
    }
}
