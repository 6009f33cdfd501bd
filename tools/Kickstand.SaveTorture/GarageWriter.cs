/*
 * Saves and checks the garage file using one rule, Table, which turns a write number into a full
 * set of bikes. A session puts that table on the shop screen and has the saver store it. Read
 * takes the number back from the file, rebuilds the table and compares the two, so bikes from
 * different writes do not match.
 */
using Kickstand.Engine.Testing;
using Kickstand.Game.Garage;

namespace Kickstand.SaveTorture;

/// <summary>The garage file "ShopData.json", saved by the garage's <see cref="SaveLoadData"/>: every bike's price, stars and lock from the write number.</summary>
public sealed class GarageWriter : ISaveWriter
{
    private const int Bikes = 6;

    public string Name => "garage";

    public ISaveSession Open(string folder)
    {
        var h = new EngineHarness(folder);
        var go = new GameObject("Garage");
        // The screen comes first because the saver is handed a reference to it.
        var screen = go.AddComponent<ShopUI>(ui => ui.shopData = Table(0));
        var saver = go.AddComponent<SaveLoadData>(s => s.shopUI = screen);
        return new Session(h, screen, saver);
    }

    public ReadBack Read(string folder)
    {
        string path = Path.Combine(folder, ShopFile.FileName);
        if (!File.Exists(path)) return ReadBack.Missing;
        ShopData data;
        try
        {
            data = ShopFile.Read(File.ReadAllText(path), Table(0));
        }
        catch (ShopFileException e)
        {
            return ReadBack.Corrupt(e.Message);
        }
        // Checked before any indexing, since the code below reads entries 0 to Bikes - 1.
        if (data.shopItems.Length != Bikes) return ReadBack.Corrupt($"{data.shopItems.Length} bikes, not {Bikes}");
        // The first bike's price stands for the whole file; its other values and the remaining
        // bikes must agree with it.
        long n = data.shopItems[0].unlockCost;
        var expected = Table(n);
        for (int i = 0; i < Bikes; i++)
        {
            var (got, want) = (data.shopItems[i], expected.shopItems[i]);
            if (got.unlockCost != want.unlockCost || got.starRating != want.starRating || got.isUnlocked != want.isUnlocked || got.bikeName != want.bikeName)
                return ReadBack.Corrupt($"mixed values: bike {i} costs {got.unlockCost} in a file of write {n}");
        }
        return ReadBack.Written(n);
    }

    /// <summary>
    /// For n = 5 the stars run 0, 1, 2, 3, 4, 0 and bikes 0 and 2 are unlocked (binary 101). Stars
    /// and locks can coincide between writes, but price and name carry n itself. Speed does not
    /// depend on n and is not compared.
    /// </summary>
    private static ShopData Table(long n) => new()
    {
        shopItems = Enumerable.Range(0, Bikes).Select(i => new ShopItem
        {
            unlockCost = (int)n,
            starRating = (int)((n + i) % 5),
            isUnlocked = ((n >> i) & 1) == 1,
            bikeName = $"Bike {i} of write {n}",
            speed = 100 + i,
        }).ToArray(),
    };

    private sealed class Session(EngineHarness harness, ShopUI screen, SaveLoadData saver) : ISaveSession
    {
        // The engine the garage lives in, held for the child's whole run.
        public EngineHarness Harness { get; } = harness;

        public void Write(long n)
        {
            screen.shopData = Table(n);
            saver.SaveData();
        }
    }
}
