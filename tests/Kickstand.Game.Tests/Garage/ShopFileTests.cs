/*
 * Tests ShopFile.Write and ShopFile.Read as plain text functions, with no engine running. Read
 * takes the built-in table as its fallback: what an intact file lacks is filled from there, while
 * a damaged one throws ShopFileException, whose Salvaged table mixes the values that were read
 * with built-in ones. Records are compared through Values, which lists the members in the same
 * order as Members. The last test leaves the file aside and holds the built-in table against the
 * bikes in BikePrefab.Looks.
 */
using System.Text.RegularExpressions;
using Kickstand.Game.Bike;
using Kickstand.Game.Garage;

namespace Kickstand.Game.Tests.Garage;

/// <summary>The text of "ShopData.json": its exact shape, exact round trips, and what a damaged or older file gives.</summary>
public class ShopFileTests
{
    /// <summary>
    /// The order counts, since it is compared as a sequence with the names found in the text. A new
    /// member has to be added here and in Values, and the record pattern below expects isUnlocked
    /// first and starRating last.
    /// </summary>
    private static readonly string[] Members =
    [
        "isUnlocked", "unlockCost", "handling", "brake", "speed", "acceleration", "bikeName", "bikeCategoryName",
        "bikeCategoryKey", "Displacement", "weight", "Power", "Engine", "starRating",
    ];

    /// <summary>
    /// Returns the values for an exact comparison, floats included, so a round trip that loses the
    /// last digit fails.
    /// </summary>
    private static object[] Values(ShopItem i) =>
    [
        i.isUnlocked, i.unlockCost, i.handling, i.brake, i.speed, i.acceleration, i.bikeName, i.bikeCategoryName,
        i.bikeCategoryKey, i.Displacement, i.weight, i.Power, i.Engine, i.starRating,
    ];

    [Fact]
    public void The_table_is_one_line_with_the_fourteen_members_in_order_and_reads_back_unchanged()
    {
        var table = GarageTable.Create();
        // Picks values that are hard to write: 1/3 has no short decimal form, float.Epsilon is the
        // smallest positive float, and the strings hold quotes, a backslash, a tab, markup
        // characters and letters outside ASCII.
        table.shopItems[1] = new ShopItem
        {
            isUnlocked = true, unlockCost = int.MaxValue, handling = 1f / 3f, brake = 0.1f, speed = float.Epsilon, acceleration = 16777216f,
            bikeName = "The \"Quick\" One", bikeCategoryName = "Café Racer \u00fc\u00df", bikeCategoryKey = "\u65e5\u672c\\key",
            Displacement = "998 cm\u00b3", weight = "<196 kg>", Power = "152 kW & more", Engine = "Inline\tfour", starRating = -3,
        };

        string text = ShopFile.Write(table);

        Assert.DoesNotContain('\n', text);
        // Allows no white space next to JSON punctuation. The pattern also looks inside strings,
        // so a test value such as "a, b" would trip it.
        Assert.DoesNotMatch(@"[:,\[\]{}]\s|\s[:,\[\]{}]", text);
        Assert.StartsWith("{\"shopItems\":[{", text);
        // The lazy match runs from the first member to the nearest closing starRating, giving one
        // match per bike; the optional minus sign admits the -3 above.
        var objects = Regex.Matches(text, @"\{""isUnlocked"".*?""starRating"":-?\d+\}");
        Assert.Equal(table.shopItems.Length, objects.Count);
        foreach (Match o in objects)
        {
            var names = Regex.Matches(o.Value, @"""(\w+)"":").Select(m => m.Groups[1].Value).ToArray();
            Assert.Equal(Members, names);
        }

        var back = ShopFile.Read(text, GarageTable.Create());
        Assert.Equal(table.shopItems.Length, back.shopItems.Length);
        for (int i = 0; i < table.shopItems.Length; i++) Assert.Equal(Values(table.shopItems[i]), Values(back.shopItems[i]));
    }

    [Fact]
    public void An_older_file_keeps_its_values_and_takes_what_it_lacks_from_the_built_in_table()
    {
        var builtIn = GarageTable.Create();
        // A file of one bike, written before the price was a member.
        const string text = "{\"shopItems\":[{\"isUnlocked\":true,\"handling\":0.25,\"bikeName\":\"Old\",\"extra\":[1,{\"x\":2}]}]}";

        var table = ShopFile.Read(text, builtIn);

        // One record in the file still gives a full table. The unknown member "extra", nested
        // values and all, is passed over, and neither it nor the missing members make Read throw.
        Assert.Equal(BikePrefab.Looks.Count, table.shopItems.Length);
        Assert.True(table.shopItems[0].isUnlocked);
        Assert.Equal(0.25f, table.shopItems[0].handling);
        Assert.Equal("Old", table.shopItems[0].bikeName);
        Assert.Equal(builtIn.shopItems[0].unlockCost, table.shopItems[0].unlockCost);
        Assert.Equal(builtIn.shopItems[0].speed, table.shopItems[0].speed);
        for (int i = 1; i < builtIn.shopItems.Length; i++) Assert.Equal(Values(builtIn.shopItems[i]), Values(table.shopItems[i]));
    }

    [Fact]
    public void A_file_for_more_bikes_than_the_game_has_keeps_the_extra_records()
    {
        var big = GarageTable.Create();
        big.shopItems = [.. big.shopItems, new ShopItem { isUnlocked = true, unlockCost = 9000, bikeName = "Future" }];

        var table = ShopFile.Read(ShopFile.Write(big), GarageTable.Create());

        // The record beyond the built-in table has no fallback to merge with, and must still be
        // kept at the end.
        Assert.Equal(BikePrefab.Looks.Count + 1, table.shopItems.Length);
        Assert.Equal("Future", table.shopItems[^1].bikeName);
        Assert.Equal(9000, table.shopItems[^1].unlockCost);
    }

    public static TheoryData<string, string> DamagedTexts()
    {
        string good = ShopFile.Write(Unlocked1());
        // The cut-off text finds the border between the first two records, then the next
        // "bikeName", and stops three characters into it. Bike 1's earlier members, its unlock
        // among them, are whole by then, but its name is not.
        return new()
        {
            { "empty", "" },
            { "garbage", "\u0001\u00ffnot json at all" },
            { "cut off in the second bike", good[..(good.IndexOf("\"bikeName\"", good.IndexOf("},{", StringComparison.Ordinal), StringComparison.Ordinal) + 3)] },
            { "no table", "{\"bikes\":[]}" },
            { "table of the wrong type", "{\"shopItems\":\"all of them\"}" },
            { "wrong member types", good.Replace("\"unlockCost\":0,", "\"unlockCost\":\"free\",").Replace("\"speed\":0.7,", "\"speed\":true,") },
            { "negative price", good.Replace("\"unlockCost\":2500", "\"unlockCost\":-2500") },
        };
    }

    // Bike 1 unlocked, the rest as built in.
    private static ShopData Unlocked1()
    {
        var t = GarageTable.Create();
        t.shopItems[1].isUnlocked = true;
        return t;
    }

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void A_damaged_file_throws_with_the_built_in_table_and_whatever_could_be_read(string what, string text)
    {
        var builtIn = GarageTable.Create();
        var e = Assert.Throws<ShopFileException>(() => ShopFile.Read(text, builtIn));

        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
        var salvaged = e.Salvaged.shopItems;
        Assert.Equal(builtIn.shopItems.Length, salvaged.Length);
        // In these three cases bike 1's flag can still be read; the others hold no usable table,
        // so it falls back to locked. The cases are told apart by their labels, so a label changed
        // in DamagedTexts must change here too.
        bool bike1Readable = what is "cut off in the second bike" or "wrong member types" or "negative price";
        // Values that were read survive the damage; the rest are the built-in ones.
        Assert.Equal(bike1Readable, salvaged[1].isUnlocked);
        // Holds for every case because the undamaged values equal the built-in ones. For the
        // negative price this means -2500 is dropped and the built-in price put back.
        for (int i = 0; i < salvaged.Length; i++)
        {
            Assert.Equal(builtIn.shopItems[i].unlockCost, salvaged[i].unlockCost);
            Assert.Equal(builtIn.shopItems[i].speed, salvaged[i].speed);
            Assert.Equal(builtIn.shopItems[i].bikeName, salvaged[i].bikeName);
        }
    }

    [Fact]
    public void The_built_in_stats_follow_how_each_bike_rides_and_the_prices_grow()
    {
        var items = GarageTable.Create().shopItems;
        var looks = BikePrefab.Looks;
        Assert.True(items[0].isUnlocked);
        Assert.All(items.Skip(1), i => Assert.False(i.isUnlocked));
        for (int i = 1; i < items.Length; i++) Assert.True(items[i].unlockCost > items[i - 1].unlockCost);
        // Each pair is visited in both orders, so one direction of the comparison is enough. Two
        // bikes with equal figures are not compared at all.
        for (int a = 0; a < looks.Count; a++)
        {
            for (int b = 0; b < looks.Count; b++)
            {
                if (looks[a].MaxSpeed > looks[b].MaxSpeed)
                {
                    Assert.True(items[a].speed > items[b].speed);
                    // The same brakes stop a slower bike sooner.
                    Assert.True(items[a].brake < items[b].brake);
                }
                if (looks[a].Acceleration > looks[b].Acceleration) Assert.True(items[a].acceleration > items[b].acceleration);
                // A shorter wheelbase must give the higher handling figure, so the comparison is
                // turned round.
                if (looks[a].HalfWheelbase < looks[b].HalfWheelbase) Assert.True(items[a].handling > items[b].handling);
            }
        }
        Assert.All(items, i => Assert.InRange(i.handling, 0.05f, 1f));
        // The table and the looks share their order: the bike at an index takes its name from the
        // look at the same index.
        Assert.All(items, i => Assert.Equal(i.bikeName, looks[Array.IndexOf(items, i)].Name));
    }
}
