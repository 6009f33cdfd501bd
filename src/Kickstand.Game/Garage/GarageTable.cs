using Kickstand.Game.Bike;

namespace Kickstand.Game.Garage;

/// <summary>
/// The garage's built-in table: one record per bike of <see cref="BikePrefab.Looks"/>, in that order.
/// Prices and texts are a table; the four stats are worked out from each bike's tuning, so the bars
/// say how the bike rides.
/// </summary>
public static class GarageTable
{
    /// <summary>Texts and price of one bike of the built-in table.</summary>
    public sealed record Entry(int Cost, string Category, string CategoryKey, string Displacement, string Weight, string Power, string Engine, int Stars);

    /// <summary>By bike index. The first bike is the one every rider starts with.</summary>
    public static readonly IReadOnlyList<Entry> Entries =
    [
        new(0, "Sport", "sport", "998 cc", "196 kg", "152 kW", "Inline four", 3),
        new(1000, "Street", "street", "890 cc", "181 kg", "85 kW", "Triple", 4),
        new(2500, "Off-road", "offroad", "449 cc", "112 kg", "46 kW", "Single", 5),
    ];

    /// <summary>Price step of each bike past the end of <see cref="Entries"/>.</summary>
    public const int ExtraBikeCostStep = 1500;

    /// <summary>A fresh built-in table.</summary>
    public static ShopData Create()
    {
        var items = new ShopItem[BikePrefab.Looks.Count];
        for (int i = 0; i < items.Length; i++) items[i] = Record(i, BikePrefab.Looks[i]);
        return new ShopData { shopItems = items };
    }

    private static ShopItem Record(int index, BikePrefab.Look look)
    {
        var e = index < Entries.Count
            ? Entries[index]
            : Entries[^1] with { Cost = Entries[^1].Cost + (index - Entries.Count + 1) * ExtraBikeCostStep, Stars = 5 };
        var (handling, brake, speed, acceleration) = Stats(look);
        return new ShopItem
        {
            isUnlocked = index == 0,
            unlockCost = e.Cost,
            handling = handling,
            brake = brake,
            speed = speed,
            acceleration = acceleration,
            bikeName = look.Name,
            bikeCategoryName = e.Category,
            bikeCategoryKey = e.CategoryKey,
            Displacement = e.Displacement,
            weight = e.Weight,
            Power = e.Power,
            Engine = e.Engine,
            starRating = e.Stars,
        };
    }

    /// <summary>
    /// The four bar fills of a bike, each 0 to 1 and rounded to hundredths: handling from the
    /// wheelbase (a shorter bike turns tighter at the same steering angle), brake from how soon the
    /// brakes stop it from its top speed, speed from its top speed and acceleration from its drive.
    /// </summary>
    public static (float Handling, float Brake, float Speed, float Acceleration) Stats(BikePrefab.Look look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var tuning = new VelvaneBikeController.BikeSettings();
        float wheelbase = 2f * look.HalfWheelbase;
        float handling = Bar((1.7f - wheelbase) / 0.5f);
        float brake = Bar(tuning.deceleration / look.MaxSpeed);
        float speed = Bar(look.MaxSpeed / 100f);
        float acceleration = Bar(look.Acceleration / 15f);
        return (handling, brake, speed, acceleration);
    }

    private static float Bar(float v) => MathF.Round(Math.Clamp(v, 0.05f, 1f), 2);
}
